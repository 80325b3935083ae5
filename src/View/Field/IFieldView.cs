using System.Numerics;

namespace Game.View;

/// <summary>The scene settings of a field (cell size, centre) and the parents of its block, ball and enemy views.</summary>
public interface IFieldView
{
    Vector2 BlockViewSize { get; }

    Vector2 FieldViewCenterPos { get; }

    Transform ParentOfBlock { get; }

    Transform ParentOfBall { get; }

    Transform ParentOfEnemy { get; }

    void SetPlayable(bool f);

    void ClearAllBlocks();

    void ClearAllBalls();

    void ClearAllEnemies();
}
