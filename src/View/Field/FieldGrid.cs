/*
 * Converts places on the field between screen points, view positions, grid positions measured in
 * cells, and whole cell indexes. Grid and logic positions count layers upwards in z, while view
 * positions have height in y and the field's depth in z, so conversions swap the two. View and
 * grid conversions read the one grid held here, which Setup replaces before it notifies
 * subscribers. A touch goes from screen to view through the collider, then to grid, then to a
 * cell.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>The one object through which the field's presenters place things on the field and read touches on it.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public class FieldGrid : BaseBehaviour, IFieldGrid
{
    public const string ColliderMissedMessage = "GridController.fieldCollider が camera{0}の映す画面全体を覆っていない、または裏向きになっている可能性があります";
    private static readonly CompositeFormat ColliderMissedMessageComposite = CompositeFormat.Parse(ColliderMissedMessage);

    private readonly Subject<Unit> subjectSetup = new();
    private IFieldGridView? view;
    private Collider? fieldCollider;
    private Transform? mirror;
    /// <summary>
    /// Until Setup runs, conversions work on this 6 by 6 grid of unit cells centred on zero, so the
    /// field is never null.
    /// </summary>
    private Grid grid = Grid.CreateWithCenterAndSize(Vec2.One, new Index2(6, 6), Vec2.Zero);

    public IFieldGridView? View
    {
        get => view;
        set => view = value;
    }

    public Collider? FieldCollider
    {
        get => fieldCollider;
        set => fieldCollider = value;
    }

    public Transform? Mirror
    {
        get => mirror;
        set => mirror = value;
    }

    public Observable<Unit> OnSetup => subjectSetup;

    public Vec2 FieldSize => new(grid.RectSize.x * grid.GridSize.x, grid.RectSize.y * grid.GridSize.y);

    public Vec2 BlockViewSize => grid.RectSize;

    public Index2 GridSize => grid.GridSize;

    public Grid Grid => grid;

    private static Camera? MainCamera => FieldEnvironment.MainCamera();

    public virtual void Setup(Index2 size, IFieldView fieldView)
    {
        ArgumentNullException.ThrowIfNull(fieldView);
        var blockViewSize = new Vec2(fieldView.BlockViewSize.X, fieldView.BlockViewSize.Y);
        var center = new Vec2(fieldView.FieldViewCenterPos.X, fieldView.FieldViewCenterPos.Y);
        grid = Grid.CreateWithCenterAndSize(blockViewSize, size, center);
        view?.Setup(size);
        var scale = new Vector3(size.x, 1f, size.y);
        if (fieldCollider is not null)
        {
            fieldCollider.Transform.LocalScale = scale;
        }
        if (mirror is not null)
        {
            mirror.LocalScale = scale;
        }
        // Sent last, so subscribers already read the new grid and the rescaled collider and
        // mirror.
        subjectSetup.OnNext(Unit.Default);
    }

    /// <summary>
    /// Casts a ray from the main camera to the field's collider; a missing camera, a missing
    /// collider or a miss throws instead of returning a position.
    /// </summary>
    public virtual Vec3 GetViewPosFromScreenPos(Vec2 screenPos)
    {
        var camera = MainCamera ?? throw new MissingComponentException(string.Format(CultureInfo.InvariantCulture, ColliderMissedMessageComposite, "(none)"));
        var ray = camera.ScreenPointToRay(new Vector2((float)screenPos.x, (float)screenPos.y));
        if (fieldCollider is null || !fieldCollider.Raycast(ray, camera.FarClip, out var hit))
        {
            throw new MissingComponentException(string.Format(CultureInfo.InvariantCulture, ColliderMissedMessageComposite, camera.GameObject));
        }
        // InverseTransformPoint takes out the collider's scale along with its position and
        // rotation; multiplying by the local scale puts the size back.
        var local = hit.Transform.InverseTransformPoint(hit.Point) * fieldCollider.Transform.LocalScale;
        return local.ToVec3();
    }

    /// <summary>
    /// Exact inverse of GetViewPosFromGridPos; a change to one must be mirrored in the other.
    /// </summary>
    public virtual Vec3 GetGridPosFromViewPos(Vec3 fieldPos)
    {
        var rs = grid.RectSize;
        var go = grid.Min;
        return new Vec3((fieldPos.x - go.x) / rs.x, (fieldPos.z - go.y) / rs.y, (fieldPos.y + (rs.x / 2)) / rs.y);
    }

    /// <summary>
    /// With unit cells and Min at (-3, -3), grid (2.5, 0.5, 0.5) becomes view (-0.5, 0, -2.5): the
    /// half-cell drop puts the middle of the lowest layer at height 0.
    /// </summary>
    public virtual Vec3 GetViewPosFromGridPos(Vec3 gridPos)
    {
        var rs = grid.RectSize;
        var go = grid.Min;
        return new Vec3((gridPos.x * rs.x) + go.x, (gridPos.z * rs.y) - (rs.x / 2), (gridPos.y * rs.y) + go.y);
    }

    /// <summary>
    /// The casts cut towards zero: 2.9 gives 2, and -0.3 gives 0, not -1.
    /// </summary>
    public virtual Index3 GetLogicPosFromGridPos(Vec3 gridPos) => new((int)gridPos.x, (int)gridPos.y, (int)gridPos.z);

    public virtual Vec3 GetGridCenterPosFromLogicPos(Index3 logicPos) => new(logicPos.x + 0.5, logicPos.y + 0.5, logicPos.z + 0.5);

    public virtual Vec3 GetGridPosFromLogicPos(Index3 logicPos, Vec2 posInBlock) =>
        new(logicPos.x + posInBlock.x, logicPos.y + posInBlock.y, logicPos.z + 0.5);

    public virtual bool TryGetFloorViewRectangleFromLogicPos(Index3 logicIndex, out Rectangle rect) =>
        grid.TryGetRectangleAt(new Index2(logicIndex.x, logicIndex.y), out rect);

    public virtual Vec2 GetGridPos2DFromGridPos(Vec3 gridPos) => new(gridPos.x, gridPos.y);

    /// <summary>
    /// Height is lost in the 2D form, so the way back assumes the middle of the lowest layer.
    /// </summary>
    public virtual Vec3 GetGridPosFromGridPos2D(Vec2 gridPos) => new(gridPos.x, gridPos.y, 0.5);

    public virtual void GetViewRect(out Vec3 min, out Vec3 max)
    {
        min = GetViewPosFromGridPos(GetGridPosFromLogicPos(Index3.Zero, Vec2.Zero));
        // The index one past the last cell gives the far edge: on a 6 by 6 grid the corners are
        // grid (0, 0, 0.5) and (6, 6, 0.5), both at one height.
        max = GetViewPosFromGridPos(GetGridPosFromLogicPos(new Index3(grid.GridSize.x, grid.GridSize.y, 0), Vec2.Zero));
    }

    /// <summary>
    /// Hands the view position to the camera as a world position, with no transform between; throws
    /// without a main camera.
    /// </summary>
    public virtual Vec2 GetScreenPosFromViewPos(Vec3 fieldPos)
    {
        var camera = MainCamera ?? throw new MissingComponentException(string.Format(CultureInfo.InvariantCulture, ColliderMissedMessageComposite, "(none)"));
        return Screen3d.WorldPositionToScreenPos(fieldPos.ToVector3(), camera).ToVec2();
    }

    public virtual Index2 GetLogicPos2DFromLogicPos(Index3 logicPos) => new(logicPos.x, logicPos.y);

    public virtual Index3 GetLogicPosFromLogicPos2D(Index2 logicPos) => new(logicPos.x, logicPos.y, 0);

    protected override void OnDestroy()
    {
        subjectSetup.Dispose();
        base.OnDestroy();
    }
}
