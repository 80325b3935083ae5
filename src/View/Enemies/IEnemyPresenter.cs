using Game.Domain;
using Zerin.Logic;

namespace Game.View;

/// <summary>The presenter of one enemy on a field, as the field presenter and the drag controller use it.</summary>
public interface IEnemyPresenter : IDomainPresenter<GeneratedEnemy>
{
    Vec3 GridPos { get; }

    void SetPositionByGridPos(Vec3 gridPos);

    bool PuzzleTryGrabEnemy();

    void PuzzleMoveEnemy(Index3 toGridIndex);

    Vec2 PuzzleGetExtrudedFieldPos(Vec2 fromFieldPos, Vec2 toFieldPos);
}
