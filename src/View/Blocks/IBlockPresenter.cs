using Game.Domain;
using R3;
using Zerin.Logic;

namespace Game.View;

/// <summary>The presenter of one block on a field, as the field presenter and the drag controller use it.</summary>
public interface IBlockPresenter : IDomainPresenter<GeneratedBlock>
{
    Vec3 GridPos { get; }

    GameObject ViewObject { get; }

    Observable<Vec3> OnGrabMoved { get; }

    void SetPositionByGridPos(Vec3 gridPos);

    void SetPlayable(bool f);

    void BlockGrabbed(Vec3 gridPos);

    bool PuzzleTryGrabBlock();

    void PuzzleMoveBlock(Index2 toGridIndex);

    void PuzzleCancelMoveBlock();

    Vec2 PuzzleGetExtrudedFieldPos(Vec2 fromFieldPos, Vec2 toFieldPos, out ExtrudeReason reason);
}
