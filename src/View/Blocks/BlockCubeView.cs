/*
 * Draws a block with one mesh shared by a main and a mirror renderer, plus a brick skin on brick
 * blocks, and feeds the shaders through one property block per renderer. Init has to come first
 * because it stores the block and creates the property blocks; Setup then reads the field through
 * them and subscribes to level and game signals. Colour, outline and visibility are each
 * recomputed from stored flags by one method, so signals may arrive in any order. The attack,
 * out-of-field and brick animations mark a key on the block while they run, and those marks switch
 * the outline off until they are cleared.
 */
using System.Numerics;
using Game.Application;
using Game.Domain;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Draws one block: the path cube in its type's colour, its reflection under the field's mirror, an outline while it can
/// be grabbed, and the drop-in, rise-out, fall and brick animations its presenter asks for.
/// </summary>
public sealed class BlockCubeView : FieldPieceView, IBlockView
{
    /// <summary>
    /// Each key names one running effect of this block. A mark must be cleared with the key that
    /// set it, or the block counts as busy for good: its outline stays off and its presenter keeps
    /// waiting to remove it.
    /// </summary>
    public const string EnemyAttackKey = "EnemyAttack";
    public const string OutOfFieldKey = "OutOfField";
    public const string BrickKey = "Brick";
    public const string MapAppearInKey = "MapAppearIn";

    /// <summary>
    /// The strings have to match the property names inside the shaders, so they can't be tidied up
    /// here alone. They are resolved once, which spares the per-frame writes a lookup by name.
    /// </summary>
    public static readonly int ColorId = Shader.PropertyToID("Color_BC0A9BE6");
    public static readonly int AlphaId = Shader.PropertyToID("Vector1_1688F5");
    public static readonly int GradationThresholdId = Shader.PropertyToID("GradationThreshold");
    public static readonly int DissolveBorderWidthId = Shader.PropertyToID("Vector1_21437931");
    public static readonly int OutlineWidthId = Shader.PropertyToID("Vector1_DCF227E8");
    public static readonly int BrickProgressId = Shader.PropertyToID("Vector1_63C0ACF");
    public static readonly int BrickIdleTimeId = Shader.PropertyToID("Vector1_3E7A013A");
    public static readonly int PatternId = Shader.PropertyToID("Pattern");
    public static readonly int KindMarkId = Shader.PropertyToID("_KindMark");
    public static readonly int OutlineColorId = Shader.PropertyToID("_OutlineColor");

    // A hinted column's outline is wider than a grabbable block's, so it stands out among them.
    private const float HintOutlineScale = 1.6f;

    /// <summary>
    /// Kept for the view's whole life, because SetPropertyBlock hands over the whole block:
    /// changing one float must still carry the colour, pattern and outline written earlier. The two
    /// brick blocks stay null for other block types, and the setters below skip a null block.
    /// </summary>
    private MaterialPropertyBlock? mainBlock;
    private MaterialPropertyBlock? mirrorBlock;
    private MaterialPropertyBlock? brickBlock;
    private MaterialPropertyBlock? mirrorBrickBlock;
    private Transform? mirror;
    private GeneratedBlock? domain;
    private bool isPlayable;
    private bool hinted;
    /// <summary>
    /// The last visibility that SetVisible settled on. It is stored so that a change of the
    /// lightweight setting can recompute the reflection without losing it.
    /// </summary>
    private bool shown = true;
    private bool lightweight;
    /// <summary>
    /// Set before the overlay objects are destroyed, so code that would switch them on or off can
    /// tell that they are no longer usable.
    /// </summary>
    private bool brickOverlayGone;
    private bool kindMarks;

    /// <summary>The view's state: <c>Brick</c> once the sink effect has started, which ends outline updates.</summary>
    public enum State
    {
        Init = 0,
        Brick = 1,
    }

    public MeshFilter? MeshFilter { get; set; }

    public MeshRenderer? MainRenderer { get; set; }

    public MeshRenderer? BrickRenderer { get; set; }

    public float OutlineWidth { get; set; } = 0.16f;

    public SymmetryConstraint? MirrorSymmetryConstraint { get; set; }

    public MeshFilter? MirrorMeshFilter { get; set; }

    public MeshRenderer? MirrorRenderer { get; set; }

    public MeshRenderer? MirrorBrickRenderer { get; set; }

    /// <summary>
    /// Despite the name, this and the next three values shape every FallAnimation, including that
    /// of a block pushed out of the field.
    /// </summary>
    public float EnemyAttackMoveDuration { get; set; } = 0.5f;

    public float EnemyAttackHorizontalMoveStrength { get; set; } = 0.2f;

    public float EnemyAttackDropMoveStrength { get; set; } = 2f;

    /// <summary>
    /// Multiplied by the move duration to get the total tilt: with the defaults, 90 × 0.5 gives 45
    /// degrees.
    /// </summary>
    public float EnemyAttackRotateDegreePerSec { get; set; } = 90f;

    public float BrickDuration { get; set; } = 1f;

    public Material? BrickMaterial { get; set; }

    public Material? MirrorBrickMaterial { get; set; }

    /// <summary>
    /// Written to the dissolve border when a fall begins; ApplyColor puts the border back to 0.
    /// </summary>
    public float VanishBorderWidth { get; set; } = 0.2f;

    public Material? SinkMaterial { get; set; }

    /// <summary>Plays <see cref="BrickTimeline"/> when the brick breaks; its signal starts the sink effect.</summary>
    public TimelinePlayer? BrickDirector { get; set; }

    /// <summary>The brick's break as the scene animates it, as long as <see cref="BrickDuration"/>.</summary>
    public Timeline? BrickTimeline { get; set; }

    public Material? SinkMirrorMaterial { get; set; }

    /// <summary>
    /// Seconds counted since Setup, for brick blocks only. It drives the brick skin's idle motion.
    /// </summary>
    public float BrickIdleTime { get; private set; }

    /// <summary>
    /// Moves only from Init to Brick, in PlayBrickSinkEffect, and never back.
    /// </summary>
    public State ViewState { get; private set; } = State.Init;

    public GeneratedBlock Domain => domain ?? throw new InvalidOperationException("Init されていません");

    public IBlockPresenter? Presenter { get; private set; }

    public IFieldPresenter? FieldPresenter { get; private set; }

    public bool IsPlayable => isPlayable;

    /// <summary>
    /// Speaks for the block itself; its reflection can still be hidden by the lightweight setting.
    /// </summary>
    public bool IsShown => shown;

    public bool IsOutlined { get; private set; }

    /// <summary>Whether a hint marks this block's column as the one to move.</summary>
    public bool IsHinted => hinted;

    /// <summary>
    /// A null mirror disables the mirror renderer. This uses Enabled, while
    /// ApplyReflectionVisibility switches the GameObject, so the reflection is drawn only when both
    /// allow it.
    /// </summary>
    public Transform? Mirror
    {
        get => mirror;
        set
        {
            mirror = value;
            if (MirrorSymmetryConstraint is not null)
            {
                MirrorSymmetryConstraint.Mirror = value;
            }
            if (MirrorRenderer is not null)
            {
                MirrorRenderer.Enabled = value is not null;
            }
        }
    }

    public IField Field => Domain.Field;

    /// <summary>
    /// Null when the field can't be played, so the game signals are subscribed only after a check.
    /// </summary>
    public IPlayableField? PlayableField => Field.AsPlayableField;

    public GameObject ViewObject => GameObject;

    public Renderer? Renderer => MainRenderer;

    public static bool IsLightweightMode => FieldEnvironment.IsLightweightMode;

    /// <summary>
    /// The order of the arms matters: a bonus block that isn't fixed is caught first and is white,
    /// while a fixed one falls through to the grey arm. Types not listed, such as Invisible, come
    /// out black.
    /// </summary>
    public static Color TypeColor(Block block)
    {
        ArgumentNullException.ThrowIfNull(block);
        return block.Type switch
        {
            BlockType.Normal or BlockType.Brick => new Color(0.9f, 0.9f, 0.9f),
            BlockType.Goal => new Color(1f, 0f, 0f),
            BlockType.Rotate => new Color(1f, 0.5f, 0f),
            BlockType.MapLevel => new Color(0.8f, 0.2f, 0.2f),
            BlockType.MapBonus when block is MapBonusBlock { Fix: false } => new Color(1f, 1f, 1f),
            BlockType.MapBonus or BlockType.Start or BlockType.Stone or BlockType.MapStone => new Color(0.5f, 0.5f, 0.5f),
            _ => new Color(0f, 0f, 0f),
        };
    }

    public void Init(GeneratedBlock domain, IBlockPresenter presenter, IPuzzlePresenter? useCasePresenter)
    {
        this.domain = domain ?? throw new ArgumentNullException(nameof(domain));
        Presenter = presenter;
        mainBlock = new MaterialPropertyBlock();
        mirrorBlock = new MaterialPropertyBlock();
        // Only a brick keeps its overlay. For other types it is removed before the meshes are
        // assigned, so the overlay loop below finds nothing to fill.
        if (domain.Type == BlockType.Brick)
        {
            brickBlock = new MaterialPropertyBlock();
            mirrorBrickBlock = new MaterialPropertyBlock();
        }
        else
        {
            DestroyBrickOverlay();
        }
        // Without a factory in the scene the filters keep the meshes they already have, and the
        // rest of Init still runs.
        var factory = FindFactory();
        if (factory is not null)
        {
            var mesh = factory.CreateBlockMesh(domain.Block);
            if (MeshFilter is not null)
            {
                MeshFilter.Mesh = mesh;
                MeshFilter.Transform.LocalRotation = Quaternion.Identity;
            }
            if (MirrorMeshFilter is not null)
            {
                MirrorMeshFilter.Mesh = mesh;
                MirrorMeshFilter.Transform.LocalRotation = Quaternion.Identity;
            }
            // The brick skin is the same cube drawn over it, so the path's grooves stay open through it.
            foreach (var overlay in new Renderer?[] { BrickRenderer, MirrorBrickRenderer })
            {
                if (!brickOverlayGone && overlay?.GetComponent<MeshFilter>() is { } filter)
                {
                    filter.Mesh = mesh;
                }
            }
        }
        ApplyColor();
        // Fixing a bonus block turns it from white to grey, so its colour has to be worked out
        // again at that moment.
        if (domain.Block is MapBonusBlock bonus)
        {
            bonus.OnFixedChanged.Subscribe(_ => ApplyColor()).AddTo(this);
        }
        // The outline depends on whether an effect is playing, so both the start and the end of an
        // effect must refresh it.
        var effects = EffectParameterContainer;
        effects.OnEffectPlayBegan.Merge(effects.OnEffectPlayEnded).Subscribe(_ => UpdateOutline()).AddTo(this);
        if (PlayableField is { } playable)
        {
            playable.OnGameStarted.AsUnitObservable()
                .Merge(playable.OnGameClear.AsUnitObservable()).Merge(playable.OnGameOver.AsUnitObservable())
                .Subscribe(_ => UpdateOutline()).AddTo(this);
        }
        // The setting is stored as well as applied, since ApplyColor also runs for other reasons
        // and must keep the marks as they are.
        FieldEnvironment.OnKindMarksShown.Subscribe(shown =>
        {
            kindMarks = shown;
            ApplyColor();
        }).AddTo(this);
        FieldEnvironment.OnGraphicLightened.Subscribe(light =>
        {
            lightweight = light;
            ApplyReflectionVisibility();
        }).AddTo(this);
        // A bonus block that isn't fixed can be grabbed without anyone calling SetPlayable. Its
        // outline appears with the UpdateOutline call in Setup.
        if (domain.Block is MapBonusBlock { Fix: false })
        {
            isPlayable = true;
        }
    }

    /// <summary>
    /// Must follow Init, because Field is read through Domain, which throws until the block is set.
    /// </summary>
    public void Setup(IFieldPresenter fieldPresenter, Transform? mirror)
    {
        FieldPresenter = fieldPresenter ?? throw new ArgumentNullException(nameof(fieldPresenter));
        Mirror = mirror;
        UpdateOutline();
        var onMap = FieldEnvironment.IsMapField(Field);
        // Both tests are needed: a map field shown in another scene does not play the map's
        // entrance.
        if (onMap && FieldEnvironment.IsMapScene())
        {
            MapAppearIn();
        }
        if (PlayableField is { } playable)
        {
            var effects = EffectParameterContainer;
            // The first try also waits out the transition from map to puzzle; a retry skips it. If
            // the two waits were 1 and 2 seconds, the first try would wait 3 and a retry 1. The
            // value is fixed here and used for each later level load.
            var d = effects.WaitForShowBlockDuration + (playable.RetryNum == 0 ? effects.WaitForMapToPuzzleTransitionDuration : 0f);
            // The block is hidden at once and brought back after the wait, so it can't be seen
            // standing in place before its entrance.
            Field.OnLevelLoaded.Subscribe(_ =>
            {
                SetVisible(false);
                ShowAfter(d, onMap).Forget();
            }).AddTo(this);
            playable.OnGameClear.Subscribe(_ => DisappearAfterClear().Forget()).AddTo(this);
        }
    }

    public void SetPlayable(bool f)
    {
        isPlayable = f;
        UpdateOutline();
    }

    /// <summary>Outlines the block in the hint's colour, as one of the column a hint says to move.</summary>
    public void SetHinted(bool f)
    {
        hinted = f;
        UpdateOutline();
    }

    public override void SetVisible(bool f)
    {
        // An invisible block stays hidden whatever is asked, so callers may show all blocks alike.
        shown = f && Domain.Type != BlockType.Invisible;
        MainRenderer?.GameObject.SetActive(shown);
        ApplyReflectionVisibility();
    }

    /// <summary>
    /// Returns at once while the animation runs on; nothing reports its end to the caller.
    /// </summary>
    public void AppearIn() => RunAppear(AppearInKey, EffectParameterContainer.BlockAppearLength, EffectParameterContainer.BlockAppearDuration).Forget();

    public void MapAppearIn() => RunAppear(MapAppearInKey, EffectParameterContainer.BlockAppearLengthInMap, EffectParameterContainer.BlockAppearDurationInMap).Forget();

    /// <summary>
    /// Makes the block fall towards the enemy after a delay that grows with distance, so the blocks
    /// go one after another like a ripple. The completion runs after the key is cleared.
    /// </summary>
    public void EnemyAttack(GeneratedEnemy enemy, Action? completion)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        var effects = EffectParameterContainer;
        effects.MarkAsEffectPlaying(Domain, EnemyAttackKey, true);
        var delta = enemy.FieldIndex - Domain.FieldIndex;
        var k = Math.Abs(delta.x) + Math.Abs(delta.y);
        // Counts ripple steps: one for each cell of horizontal distance beyond the first, and half
        // for each level of height. An enemy 2 cells off in x and 1 in y gives k = 3, so a block
        // at z = 0 waits 2 steps and one at z = 2 waits 3.
        var wait = ((Domain.FieldIndex.z * 0.5f) + (k - 1)) * effects.RippleProceedDurationPerBlock;
        var sequence = Tween.Sequence();
        // On the ground directly in line with the enemy k is 0 and the wait comes out as minus one
        // step, so it is held at 0.
        sequence.AppendInterval(Math.Max(0f, wait));
        sequence.AppendCallback(() => FieldEnvironment.VibrateMiddle());
        // Sign reduces the offset to -1, 0 or 1, so a distant enemy doesn't throw the block
        // further than a near one.
        sequence.Append(FallAnimation(Math.Sign(delta.x), Math.Sign(delta.y), Ease.InSine));
        sequence.OnComplete(() =>
        {
            effects.MarkAsEffectPlaying(Domain, EnemyAttackKey, false);
            completion?.Invoke();
        });
        sequence.SetLink(this);
    }

    public void OutOfField(BlockMoved blockMoved, Action? completion)
    {
        ArgumentNullException.ThrowIfNull(blockMoved);
        var effects = EffectParameterContainer;
        effects.MarkAsEffectPlaying(Domain, OutOfFieldKey, true);
        var size = Field.Size;
        var to = blockMoved.To;
        // Finds the side the block left by. In a field 5 wide, x = 5 gives 1, x = -1 gives -1, and
        // 0 to 4 give 0, meaning no sideways push on that axis.
        var fx = to.x < 0 ? -1 : to.x >= size.x ? 1 : 0;
        var fy = to.y < 0 ? -1 : to.y >= size.y ? 1 : 0;
        FieldEnvironment.Play("BlockVanished");
        FallAnimation(fx, fy, Ease.Linear)
            .OnComplete(() =>
            {
                effects.MarkAsEffectPlaying(Domain, OutOfFieldKey, false);
                completion?.Invoke();
            })
            .SetLink(this);
    }

    /// <summary>
    /// Swaps the cube to its breaking material and runs the break progress. The skin has to go
    /// first, since it is drawn over the cube and would cover the change.
    /// </summary>
    public void Brick(GeneratedBall ball, Action? completion)
    {
        var effects = EffectParameterContainer;
        effects.MarkAsEffectPlaying(Domain, BrickKey, true);
        DestroyBrickOverlay();
        if (MainRenderer is not null && BrickMaterial is not null)
        {
            MainRenderer.SharedMaterial = BrickMaterial;
        }
        if (MirrorRenderer is not null && MirrorBrickMaterial is not null)
        {
            MirrorRenderer.SharedMaterial = MirrorBrickMaterial;
        }
        // Zeroed before the tween starts, so the new material can't show a stale progress value.
        SetFloat(MainRenderer, mainBlock, BrickProgressId, 0f);
        SetFloat(MirrorRenderer, mirrorBlock, BrickProgressId, 0f);
        if (BrickDirector is not null && BrickTimeline is not null)
        {
            BrickDirector.Play(BrickTimeline);
        }
        // Progress stops at 0.75, not 1. Completion hangs on this tween and not on the timeline,
        // so the block still finishes breaking when no timeline is set.
        Tween.Value(0f, 0.75f, BrickDuration, p =>
            {
                SetFloat(MainRenderer, mainBlock, BrickProgressId, p);
                SetFloat(MirrorRenderer, mirrorBlock, BrickProgressId, p);
            })
            .OnComplete(() =>
            {
                effects.MarkAsEffectPlaying(Domain, BrickKey, false);
                completion?.Invoke();
            })
            .SetLink(this);
    }

    /// <summary>
    /// Started by the timeline's signal while the break is still under way. The objects move to the
    /// puzzle layer with their children, and the state set at the end freezes the outline at its
    /// last width.
    /// </summary>
    public void PlayBrickSinkEffect()
    {
        if (MainRenderer is not null && SinkMaterial is not null)
        {
            MainRenderer.SharedMaterial = SinkMaterial;
        }
        if (MirrorRenderer is not null && SinkMirrorMaterial is not null)
        {
            MirrorRenderer.SharedMaterial = SinkMirrorMaterial;
        }
        var layer = Layers.NameToLayer(SceneLayers.Puzzle);
        MainRenderer?.GameObject.SetLayerRecursively(layer);
        MirrorRenderer?.GameObject.SetLayerRecursively(layer);
        ViewState = State.Brick;
        Logger.Info("signal PlayBrickEffect received");
    }

    protected override void Update()
    {
        base.Update();
        // The idle clock waits for Setup, so a brick that is only initialised doesn't advance.
        if (domain is null || domain.Type != BlockType.Brick || FieldPresenter is null)
        {
            return;
        }
        BrickIdleTime += Zerin.Engine.Loop.Time.DeltaTime;
        if (!brickOverlayGone)
        {
            SetFloat(BrickRenderer, brickBlock, BrickIdleTimeId, BrickIdleTime);
            SetFloat(MirrorBrickRenderer, mirrorBrickBlock, BrickIdleTimeId, BrickIdleTime);
        }
    }

    /// <summary>
    /// Changes one value and hands the whole block to the renderer again. Tweens and subscriptions
    /// can call this late, so a missing or destroyed renderer is skipped without error.
    /// </summary>
    private static void SetFloat(Renderer? renderer, MaterialPropertyBlock? block, int id, float value)
    {
        if (renderer is null || block is null || renderer.IsDestroyed)
        {
            return;
        }
        block.SetFloat(id, value);
        renderer.SetPropertyBlock(block);
    }

    /// <summary>
    /// Alpha is a shader value of its own, apart from the colour's. The submit at the end also
    /// carries whatever was written to the block beforehand, which ApplyColor relies on.
    /// </summary>
    private static void SetColor(Renderer? renderer, MaterialPropertyBlock? block, Color color, float alpha)
    {
        if (renderer is null || block is null || renderer.IsDestroyed)
        {
            return;
        }
        block.SetColor(ColorId, color);
        block.SetFloat(AlphaId, alpha);
        renderer.SetPropertyBlock(block);
    }

    /// <summary>
    /// Searches the scene at each call and may return null, which both callers allow for.
    /// </summary>
    private BlockMeshFactory? FindFactory() => Scene.FindObjectOfType<BlockMeshFactory>(true);

    /// <summary>
    /// Builds the shared fall: down, a little sideways, and tilting. The caller adds the completion
    /// and the link to this component.
    /// </summary>
    private Tween FallAnimation(int fx, int fy, Ease ease)
    {
        var sequence = Tween.Sequence();
        // Done as a callback inside the sequence, so the border appears when the fall starts and
        // not during the ripple wait before it.
        sequence.AppendCallback(() => SetFloat(MainRenderer, mainBlock, DissolveBorderWidthId, VanishBorderWidth));
        sequence.Append(Transform.TweenMoveBy(
            new Vector3(EnemyAttackHorizontalMoveStrength * fx, -EnemyAttackDropMoveStrength, EnemyAttackHorizontalMoveStrength * fy),
            EnemyAttackMoveDuration).SetEase(ease));
        // A level axis at right angles to the push, so the top leans the way the block falls: fx =
        // 1 gives (0, 0, -1), which turns up towards +x. With no push the axis is zero and can't
        // be normalised, so the block drops without turning.
        var axis = new Vector3(fy, 0f, -fx);
        if (axis.LengthSquared() > 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), EnemyAttackRotateDegreePerSec * EnemyAttackMoveDuration * MathF.PI / 180f);
            // The turn is multiplied on the left, so it acts around the outer axes whatever way
            // the block has already been rolled.
            sequence.Join(Transform.TweenRotation(turn * Transform.Rotation, EnemyAttackMoveDuration).SetEase(ease));
        }
        return sequence;
    }

    private void ApplyColor()
    {
        var color = TypeColor(Domain.Block);
        var factory = FindFactory();
        // The width comes from the mesh factory so the shading agrees with the mesh: a width of
        // 0.1 gives 0.89, and no factory gives 0.99.
        var threshold = 1f - (factory?.OutlineWidth ?? 0f) - 0.01f;
        var pattern = FieldLook.PatternOf(Domain.Type);
        var mark = kindMarks ? FieldLook.KindMarkOf(Domain.Block) : 0f;
        if (mainBlock is not null)
        {
            // These go into the block before SetColor below, because that call is what submits
            // them.
            mainBlock.SetFloat(GradationThresholdId, threshold);
            mainBlock.SetFloat(DissolveBorderWidthId, 0f);
            mainBlock.SetFloat(PatternId, pattern);
            mainBlock.SetFloat(KindMarkId, mark);
        }
        mirrorBlock?.SetFloat(PatternId, pattern);
        mirrorBlock?.SetFloat(KindMarkId, mark);
        SetColor(MainRenderer, mainBlock, color, 1f);
        SetColor(MirrorRenderer, mirrorBlock, color, 0.7f);
        if (Domain.Type == BlockType.Brick)
        {
            SetColor(BrickRenderer, brickBlock, color, 1f);
            SetColor(MirrorBrickRenderer, mirrorBrickBlock, color, 0.7f);
        }
        // Called from Init too, so an invisible block is hidden from the start.
        if (Domain.Type == BlockType.Invisible)
        {
            SetVisible(false);
        }
    }

    /// <summary>
    /// Needs a grabbable or hinted block with no effect playing. It stops once the sink effect has
    /// begun.
    /// </summary>
    private void UpdateOutline()
    {
        if (ViewState == State.Brick || domain is null)
        {
            return;
        }
        IsOutlined = (isPlayable || hinted) && !EffectParameterContainer.IsAnyEffectPlaying();
        // Only stored here; the SetFloat on the next line submits it together with the width. A
        // hinted block gets 0.16 × 1.6 = 0.256 by default, and a block without outline gets 0.
        mainBlock?.SetColor(OutlineColorId, hinted ? FieldLook.HintColor : FieldLook.OutlineColor);
        SetFloat(MainRenderer, mainBlock, OutlineWidthId, IsOutlined ? OutlineWidth * (hinted ? HintOutlineScale : 1f) : 0f);
    }

    /// <summary>
    /// The lightweight setting hides reflections only, so the brick skin on the block itself
    /// follows shown alone.
    /// </summary>
    private void ApplyReflectionVisibility()
    {
        var visible = shown && !lightweight;
        MirrorRenderer?.GameObject.SetActive(visible);
        if (!brickOverlayGone)
        {
            BrickRenderer?.GameObject.SetActive(shown);
            MirrorBrickRenderer?.GameObject.SetActive(visible);
        }
    }

    /// <summary>
    /// May be called again without harm: Init uses it for blocks that aren't bricks, Brick when a
    /// brick breaks.
    /// </summary>
    private void DestroyBrickOverlay()
    {
        if (brickOverlayGone)
        {
            return;
        }
        brickOverlayGone = true;
        if (BrickRenderer is not null)
        {
            GameObject.Destroy(BrickRenderer.GameObject);
        }
        if (MirrorBrickRenderer is not null)
        {
            GameObject.Destroy(MirrorBrickRenderer.GameObject);
        }
    }

    /// <summary>
    /// The wait is cancelled when the component is destroyed, so a level closed early doesn't touch
    /// a dead view. On a map the block is simply shown, with no drop-in.
    /// </summary>
    private async Task ShowAfter(float seconds, bool onMap)
    {
        await FrameTasks.Delay(seconds, cancellationToken: DestroyCancellationToken);
        if (onMap)
        {
            SetVisible(true);
            return;
        }
        AppearIn();
    }
}
