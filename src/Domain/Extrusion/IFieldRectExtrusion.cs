using Zerin.Logic;

namespace Game.Domain;

/// <summary>Moves a dragged block's rectangle towards a target without letting it pass through closed cells.</summary>
public interface IFieldRectExtrusion
{
    Rectangle Extrude(Rectangle curRect, Vec2 toFieldPos, out ExtrudeReason reason);
}
