/*
 * Turns the signals of one block in the field's logic into movement of its Transform and effects
 * in its view. Init binds the block; Setup needs it, places the block on its cell and subscribes,
 * and both pass the call on to the view and the drag controller. Animated reactions mark a key for
 * the block and clear it when they end, and removal waits until no key is left. Drags run the
 * other way: the Puzzle methods only ask the field, and its signals then move the block.
 */
using System.Numerics;
using Game.Domain;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Shows one block of a field: keeps its view on the block's cell, tumbles it when the ball kicks it, drops it, breaks it
/// as a brick, lets a shock wave throw it off, and takes it away once the block is gone and its effects have ended.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed class BlockPresenter : BaseBehaviour, IBlockPresenter
{
    /// <summary>
    /// Set and cleared by the handler of the same signal. A key that is never cleared would keep
    /// Remove waiting forever.
    /// </summary>
    public const string KickedKey = "Kicked";
    public const string BrickedKey = "Bricked";
    public const string DroppedKey = "Dropped";
    public const string EnemyAttackedKey = "EnemyAttacked";

    private readonly Subject<Vec3> subjectGrabMoved = new();
    private IFieldPresenter? fieldPresenter;
    private IFieldGrid? fieldGrid;
    private GeneratedBlock? domain;
    private readonly PresenterRemoval removal = new();

    public IBlockView? View { get; set; }

    public BlockDragController? DragController { get; set; }

    public Collider? GrabCollider { get; set; }

    public float KickEffectDuration { get; set; } = 0.5f;

    /// <summary>
    /// The share of the kick's duration that passes before the block starts to rise: 0.45 of 0.5
    /// seconds is 0.225 seconds.
    /// </summary>
    public float UpStartOnKick { get; set; } = 0.45f;

    public float DropWaitDuration { get; set; } = 1.5f;

    public GeneratedBlock Domain => domain ?? throw new InvalidOperationException("Init されていません");

    public IField Field => RequireFieldPresenter().Domain;

    /// <summary>
    /// Worked out from the Transform, so during a drag or an animation it can differ from the cell
    /// in Domain.FieldIndex.
    /// </summary>
    public Vec3 GridPos => RequireGrid().GetGridPosFromViewPos(Transform.LocalPosition.ToVec3());

    public GameObject ViewObject => View?.ViewObject ?? GameObject;

    public Observable<Vec3> OnGrabMoved => subjectGrabMoved;

    private static EffectParameterContainer Effects => FieldEnvironment.EffectParameterContainer;

    public void Init(GeneratedBlock block, IUseCasePresenter? useCasePresenter)
    {
        domain = block ?? throw new ArgumentNullException(nameof(block));
        View?.Init(block, this, null);
        DragController?.Init(block, this, null);
    }

    /// <summary>
    /// Must follow Init, since the block's cell and its signals are read here.
    /// </summary>
    public void Setup(IFieldPresenter fieldPresenter, Transform? mirror)
    {
        this.fieldPresenter = fieldPresenter ?? throw new ArgumentNullException(nameof(fieldPresenter));
        fieldGrid = fieldPresenter.FieldGrid;
        SetPositionByLogicIndex(Domain.FieldIndex);
        var field = fieldPresenter.Domain;
        // The field reports moves of all its blocks, so each subscription first filters for this
        // one.
        field.OnBlockMoved.Where(m => m.Block == Domain).Subscribe(m => SetPositionByLogicIndex(m.To)).AddTo(this);
        // A failed or cancelled drag leaves the view off its cell; FieldIndex still holds the real
        // one, so the view goes back there.
        field.OnBlockMoveFailed.Merge(field.OnBlockMoveCancelled).Where(b => b == Domain)
            .Subscribe(b => SetPositionByLogicIndex(b.FieldIndex)).AddTo(this);
        field.OnBlockRemoved.Where(id => id == Domain.Id).Subscribe(_ => Remove()).AddTo(this);
        Domain.OnKicked.Where(k => k.Moved.Block == Domain).Subscribe(Kicked).AddTo(this);
        Domain.OnBounded.Subscribe(Bounded).AddTo(this);
        Domain.OnBricked.Subscribe(Bricked).AddTo(this);
        Domain.OnDropped.Subscribe(Dropped).AddTo(this);
        // Lets the first attack through and drops others for 0.1 seconds, so a burst of signals
        // starts one fall and not several.
        Domain.OnEnemyAttacked.ThrottleFirst(TimeSpan.FromSeconds(0.1)).Subscribe(EnemyAttacked).AddTo(this);
        View?.Setup(fieldPresenter, mirror);
        DragController?.Setup(fieldPresenter);
    }

    public void SetPositionByLogicIndex(Index3 logicIndex)
    {
        var grid = RequireGrid();
        Transform.LocalPosition = grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(logicIndex)).ToVector3();
    }

    public void SetPositionByGridPos(Vec3 gridPos) =>
        Transform.LocalPosition = RequireGrid().GetViewPosFromGridPos(gridPos).ToVector3();

    public void SetPlayable(bool f)
    {
        View?.SetPlayable(f);
        if (GrabCollider is not null)
        {
            // A block above the ground level keeps its collider even when it can't be played.
            GrabCollider.Enabled = f || Domain.FieldIndex.z > 0;
        }
    }

    public void BlockGrabbed(Vec3 gridPos) => subjectGrabMoved.OnNext(gridPos);

    public bool PuzzleTryGrabBlock() => Field.TryGrabBlock(Domain);

    /// <summary>
    /// Doesn't move the view itself; that follows when the field reports the move as done, failed
    /// or cancelled.
    /// </summary>
    public void PuzzleMoveBlock(Index2 toGridIndex) => Field.MoveBlock(Domain, toGridIndex);

    public void PuzzleCancelMoveBlock() => Field.CancelMoveBlock();

    public GeneratedBlock? PuzzleMovingBlock() => Field.MovingBlock;

    public Vec2 PuzzleGetExtrudedFieldPos(Vec2 fromFieldPos, Vec2 toFieldPos, out ExtrudeReason reason)
    {
        var playable = Field.AsPlayableField;
        // Without a playable field there is nothing to push the position out of, so the target
        // comes back unchanged.
        if (playable is null)
        {
            reason = ExtrudeReason.None;
            return toFieldPos;
        }
        return playable.BlockExtrusion(fromFieldPos, toFieldPos, out reason);
    }

    /// <summary>
    /// Covers the keys the view sets on the same block as well as those set here.
    /// </summary>
    public bool IsAnyEffectPlaying() => Effects.IsEffectPlaying(Domain);

    protected override void OnDestroy()
    {
        subjectGrabMoved.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// Rolls the block to its new cell and, if that lies outside the field, lets the view drop it.
    /// The key stays set through the fall, so the block isn't removed halfway.
    /// </summary>
    private void Kicked(BlockKicked kick)
    {
        Effects.MarkAsEffectPlaying(Domain, KickedKey, true);
        var inside = Field.Contains(kick.Moved.To);
        FieldEnvironment.Play(inside ? "BlockKicked" : "BlockBounded");
        FieldEnvironment.VibrateShort();
        Tumble(kick, KickEffectDuration, () =>
        {
            if (inside)
            {
                Effects.MarkAsEffectPlaying(Domain, KickedKey, false);
                return;
            }
            // With no view there is no fall to wait for, so the key is cleared here.
            if (View is null)
            {
                Effects.MarkAsEffectPlaying(Domain, KickedKey, false);
                return;
            }
            View.OutOfField(kick.Moved, () => Effects.MarkAsEffectPlaying(Domain, KickedKey, false));
        });
    }

    /// <summary>
    /// Rolls the block a quarter turn over the edge facing its target, adding a climb or a drop
    /// when the height changes.
    /// </summary>
    private void Tumble(BlockKicked kick, float duration, Action completion)
    {
        var grid = RequireGrid();
        var from = kick.Moved.From;
        var to = kick.Moved.To;
        var at = kick.KickedAt;
        var a = grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(to)).ToVector3();
        var b = grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(from)).ToVector3();
        var horizontal = a - b;
        horizontal.Y = 0f;
        // A move with no horizontal part has no direction to normalise, so x stands in for it.
        var n = horizontal.LengthSquared() > 0f ? Vector3.Normalize(horizontal) : Vector3.UnitX;
        var r = Vector3.Cross(Vector3.UnitY, n);
        // The pivot is a corner on the shared side of the two cells: from x = 2 to x = 3 it lies
        // at x = 3, from x = 2 to x = 1 at x = 2.
        var pivotGrid = from.y == to.y
            ? new Vec3(from.x < to.x ? from.x + 1 : from.x, from.y, at.z)
            : new Vec3(from.x, from.y < to.y ? from.y + 1 : from.y, at.z);
        var p = grid.GetViewPosFromGridPos(pivotGrid).ToVector3();
        var blockHeight = (float)grid.BlockViewSize.y;
        // Kicked at z = 0 and landing at z = 1 lifts the block by one block height; a level or
        // falling move lifts nothing.
        var lift = at.z < to.z ? new Vector3(0f, blockHeight * (to.z - at.z), 0f) : Vector3.Zero;
        // Each step is worked out from this starting pose, so rounding errors don't add up over
        // the roll.
        var p0 = Transform.Position;
        var q0 = Transform.Rotation;
        var localAxis = Vector3.Transform(r, Quaternion.Inverse(q0));
        var rendererNode = View?.Renderer?.Transform;
        var degrees = 0;
        var currentLift = Vector3.Zero;

        void Apply()
        {
            var turn = Quaternion.CreateFromAxisAngle(r, degrees * MathF.PI / 180f);
            Transform.Position = p + Vector3.Transform(p0 - p, turn) + currentLift;
            Transform.Rotation = q0 * Quaternion.CreateFromAxisAngle(localAxis, degrees * MathF.PI / 180f);
        }

        var sequence = Tween.Sequence();
        sequence.AppendCallback(() =>
        {
            if (rendererNode is not null)
            {
                // Enlarged for the roll only. The division by the same factor at the end must stay
                // paired with it, or the block would grow with each kick.
                rendererNode.LocalScale *= 1.01f;
            }
        });
        sequence.Append(Tween.Value(0f, 90f, duration, d =>
        {
            degrees = (int)d;
            Apply();
        }).SetEase(Ease.Linear));
        // Starts and lasts so that it ends with the roll: at the defaults it begins at 0.225
        // seconds and takes 0.275, which makes 0.5.
        sequence.Insert(duration * UpStartOnKick, Tween.Value(Vector3.Zero, lift, duration * (1f - UpStartOnKick), l =>
        {
            currentLift = l;
            Apply();
        }).SetEase(Ease.InOutSine));
        // Sets the exact end pose, as the tweens' last steps needn't land on it and the angle is
        // cut to whole degrees.
        sequence.AppendCallback(() =>
        {
            degrees = 90;
            currentLift = lift;
            Apply();
            if (rendererNode is not null)
            {
                rendererNode.LocalScale /= 1.01f;
            }
        });
        // A landing below the kicked level falls after the roll, taking one kick duration per
        // level: two levels take 1 second by default.
        if (to.z < at.z)
        {
            sequence.Append(Transform.TweenMoveBy(new Vector3(0f, blockHeight * (to.z - at.z), 0f), duration * (at.z - to.z)).SetEase(Ease.OutSine));
        }
        sequence.OnComplete(completion);
        sequence.SetLink(this);
    }

    /// <summary>
    /// Only sound and vibration, so no key is marked.
    /// </summary>
    private void Bounded(GeneratedBall ball)
    {
        FieldEnvironment.Play("BlockBounded");
        FieldEnvironment.VibrateShort();
    }

    private void Bricked(GeneratedBall ball)
    {
        Effects.MarkAsEffectPlaying(Domain, BrickedKey, true);
        FieldEnvironment.Play("BlockBroken");
        // The key is cleared before Remove, which waits for the block to have none.
        void Done()
        {
            Effects.MarkAsEffectPlaying(Domain, BrickedKey, false);
            Remove();
        }
        if (View is null)
        {
            Done();
            return;
        }
        View.Brick(ball, Done);
    }

    private void Dropped(BlockMoved moved)
    {
        Effects.MarkAsEffectPlaying(Domain, DroppedKey, true);
        var grid = RequireGrid();
        var target = grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(moved.To)).ToVector3();
        // The time grows with the distance: a drop of 2 takes 2.4 seconds, after the default wait
        // of 1.5.
        var duration = 1.2f * moved.From.DistanceTo(moved.To);
        var sequence = Tween.Sequence();
        sequence.AppendInterval(DropWaitDuration);
        sequence.Append(Transform.TweenLocalPosition(target, duration));
        sequence.OnComplete(() => Effects.MarkAsEffectPlaying(Domain, DroppedKey, false));
        sequence.SetLink(this);
    }

    private void EnemyAttacked(GeneratedEnemy enemy)
    {
        // Marked before the delay below, so a removal that arrives in the meantime waits for the
        // fall.
        Effects.MarkAsEffectPlaying(Domain, EnemyAttackedKey, true);
        RunEnemyAttacked().Forget();
    }

    private async Task RunEnemyAttacked()
    {
        await FrameTasks.Delay(Effects.RippleStartInterval, cancellationToken: DestroyCancellationToken);
        // Looked up after the delay, so the fall heads for the enemy that is nearest then, which
        // may not be the one in the signal.
        var nearest = Domain.GetNearestAttackableEnemy();
        void Done()
        {
            Effects.MarkAsEffectPlaying(Domain, EnemyAttackedKey, false);
            Remove();
        }
        if (nearest is null || View is null)
        {
            Done();
            return;
        }
        View.EnemyAttack(nearest, Done);
    }

    /// <summary>
    /// Reached from the field's removal signal and from the end of a break or an attack. The wait
    /// is what lets a running animation finish first.
    /// </summary>
    private void Remove() => removal.Start(this, token => FrameTasks.WaitUntil(() => !IsAnyEffectPlaying(), token));

    private IFieldPresenter RequireFieldPresenter() => fieldPresenter ?? throw new InvalidOperationException("Setup されていません");

    private IFieldGrid RequireGrid() => fieldGrid ?? throw new InvalidOperationException("Setup されていません");
}
