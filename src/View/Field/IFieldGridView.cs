using Zerin.Logic;

namespace Game.View;

/// <summary>The field's floor picture, resized to the level's cell count.</summary>
public interface IFieldGridView
{
    void Setup(Index2 size);
}
