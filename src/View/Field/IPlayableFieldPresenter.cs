using R3;
using Zerin.Logic;

namespace Game.View;

/// <summary>A field presenter of a field in play, which re-publishes the grab moves of its blocks.</summary>
public interface IPlayableFieldPresenter : IFieldPresenter
{
    Observable<(IBlockPresenter Block, Vec3 GridPos)> OnBlockGrabMoved { get; }
}
