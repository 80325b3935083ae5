/*
 * Supplies scene settings to IFieldGrid.Setup, and gives PlayableFieldPresenter a parent for each
 * piece it spawns and the means to destroy those pieces when it clears the field.
 */
using System.Numerics;
using Zerin.View;

namespace Game.View;

/// <summary>The field's scene settings and the three parents under which block, ball and enemy views are created.</summary>
public sealed class FieldView : BaseBehaviour, IFieldView
{
    private Vector2 blockViewSize = Vector2.One;
    private Vector2 fieldViewCenterPos = Vector2.Zero;
    private Transform? parentOfBlock;
    private Transform? parentOfBall;
    private Transform? parentOfEnemy;

    public Vector2 BlockViewSize
    {
        get => blockViewSize;
        set => blockViewSize = value;
    }

    public Vector2 FieldViewCenterPos
    {
        get => fieldViewCenterPos;
        set => fieldViewCenterPos = value;
    }

    public Transform ParentOfBlock
    {
        // Falls back to this view's own node while no parent is set, so pieces can be spawned
        // without one.
        get => parentOfBlock ?? Transform;
        set => parentOfBlock = value;
    }

    public Transform ParentOfBall
    {
        get => parentOfBall ?? Transform;
        set => parentOfBall = value;
    }

    public Transform ParentOfEnemy
    {
        get => parentOfEnemy ?? Transform;
        set => parentOfEnemy = value;
    }

    public void SetPlayable(bool f)
    {
    }

    /// <summary>
    /// Starts from this view's object, not from ParentOfBlock, and picks by presenter interface, so
    /// balls and enemies under the same node stay.
    /// </summary>
    public void ClearAllBlocks() => GameObject.DestroyAllChildrenWithInterface<IBlockPresenter>();

    public void ClearAllBalls() => GameObject.DestroyAllChildrenWithInterface<IBallPresenter>();

    public void ClearAllEnemies() => GameObject.DestroyAllChildrenWithInterface<IEnemyPresenter>();
}
