using System.Numerics;
using Game.Domain;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Draws the ball between two timed position snapshots, so it glides while the domain moves it in steps, with its
/// reflection under the mirror and the drop-in, rise-out and fall animations.
/// </summary>
public sealed class BallSphereView : BaseBehaviour, IBallView
{
    public const string AppearInKey = "AppearIn";
    public const string DisappearOutKey = "DisappearOut";
    public const string PlayFallEffectKey = "PlayFallEffect";

    public static readonly int ProceedUniform = Shader.PropertyToID("Vector1_D30F54F0");

    // Where the texture's reveal ends once the ball has come in.
    private const float AppearedProceed = -0.2f;

    private PositionSnapshot prevSnapshot;
    private PositionSnapshot nextSnapshot;
    private IFieldGrid? fieldGrid;
    private Transform? mirror;
    private Transform? mirrorPassed;
    private float lifeTime;
    private bool shown = true;
    private bool lightweight;

    public GeneratedBall? Domain { get; private set; }

    public MeshRenderer? BallRenderer { get; set; }

    public SymmetryConstraint? MirrorSymmetryConstraint { get; set; }

    public MeshRenderer? MirrorRenderer { get; set; }

    public Vector3 ViewOffset { get; set; }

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

    public IPlayableField? PlayableField => Domain?.Field.AsPlayableField;

    public static EffectParameterContainer EffectParameterContainer => FieldEnvironment.EffectParameterContainer;

    public PositionSnapshot Previous => prevSnapshot;

    public PositionSnapshot Next => nextSnapshot;

    public void Init(GeneratedBall domain, IBallPresenter presenter, IPuzzlePresenter? useCasePresenter) => Domain = domain;

    public void Setup(IFieldPresenter fieldPresenter, Transform? mirror)
    {
        ArgumentNullException.ThrowIfNull(fieldPresenter);
        fieldGrid = fieldPresenter.FieldGrid;
        Mirror = mirror;
        mirrorPassed = mirror;
        var effects = EffectParameterContainer;
        bool OnMap() => Domain is not null && FieldEnvironment.IsMapField(Domain.Field);
        if (PlayableField is { } playable)
        {
            var d = effects.WaitForShowBallDuration + (playable.RetryNum == 0 ? effects.WaitForMapToPuzzleTransitionDuration : 0f);
            var loads = playable.OnLevelLoaded.AsUnitObservable();
            if (fieldPresenter is PlayableFieldPresenter { ShowsAtRest: true })
            {
                // A ball of a field rebuilt in play is where it was a moment ago: it does not come in again.
                SetVisible(true);
                SetProceed(AppearedProceed);
            }
            else
            {
                loads = loads.Prepend(Unit.Default);
            }
            loads.Subscribe(_ =>
            {
                SetVisible(false);
                AppearAfter(d).Forget();
            }).AddTo(this);
            playable.OnGameClear.Subscribe(_ => DisappearAfterClear().Forget()).AddTo(this);
        }
        FieldEnvironment.MapSceneEntered.Where(_ => OnMap()).Subscribe(_ =>
        {
            SetVisible(false);
            AppearAfter(effects.WaitForShowBallAtMapDuration).Forget();
        }).AddTo(this);
        FieldEnvironment.LevelSelected.Merge(FieldEnvironment.TitleSceneEntered).Where(_ => OnMap())
            .Subscribe(_ => DisappearOut()).AddTo(this);
        FieldEnvironment.OnGraphicLightened.Subscribe(light =>
        {
            lightweight = light;
            mirrorPassed?.GameObject.SetActive(!light);
            // The reflection is the ball's own child, not the mirror's: it goes with the setting itself.
            MirrorRenderer?.GameObject.SetActive(shown && !light);
        }).AddTo(this);
    }

    public void MoveInstant(Vec3 gridPos)
    {
        prevSnapshot = new PositionSnapshot(lifeTime, gridPos);
        nextSnapshot = prevSnapshot;
    }

    public void MoveTo(float duration, Vec3 gridPos)
    {
        prevSnapshot = nextSnapshot;
        nextSnapshot = new PositionSnapshot(lifeTime + duration, gridPos);
    }

    /// <summary>Shows or hides the ball; its reflection shows with it unless lighter graphics are on.</summary>
    public void SetVisible(bool f)
    {
        shown = f;
        BallRenderer?.GameObject.SetActive(f);
        MirrorRenderer?.GameObject.SetActive(f && !lightweight);
    }

    public void AppearIn(Action? completion)
    {
        var effects = EffectParameterContainer;
        effects.MarkAsEffectPlaying(this, AppearInKey, true);
        SetVisible(true);
        SetProceed(0.6f);
        var node = BallRenderer?.Transform ?? Transform;
        node.Position += new Vector3(0f, effects.BallAppearLength, 0f);
        var sequence = Tween.Sequence();
        sequence.Append(node.TweenLocalPosition(Vector3.Zero, effects.BallAppearDuration));
        sequence.Append(Tween.Value(0.6f, AppearedProceed, effects.BallAppearToTextureWaitDuration, SetProceed));
        sequence.OnComplete(() =>
        {
            effects.MarkAsEffectPlaying(this, AppearInKey, false);
            completion?.Invoke();
        });
        sequence.SetLink(this);
    }

    // As a block's: a ball taken away while it sinks leaves no mark behind.
    protected override void OnDestroy()
    {
        if (FieldEnvironment.TryGetEffectParameterContainer(out var effects) && effects.IsEffectPlaying(this, DisappearOutKey))
        {
            effects.MarkAsEffectPlaying(this, DisappearOutKey, false);
        }
        base.OnDestroy();
    }

    public void DisappearOut()
    {
        var effects = EffectParameterContainer;
        effects.MarkAsEffectPlaying(this, DisappearOutKey, true);
        var node = BallRenderer?.Transform ?? Transform;
        node.TweenLocalMoveBy(new Vector3(0f, effects.BallDisappearLength, 0f), effects.BallDisappearDuration)
            .SetEase(Ease.InQuad)
            .OnComplete(() =>
            {
                SetVisible(false);
                effects.MarkAsEffectPlaying(this, DisappearOutKey, false);
            })
            .SetLink(this);
    }

    public void PlayFallEffect(Direction dir, Action? completion)
    {
        var effects = EffectParameterContainer;
        var ball = Domain ?? throw new InvalidOperationException("Init されていません");
        effects.MarkAsEffectPlaying(ball, PlayFallEffectKey, true);
        // The drawn position follows the snapshots; the fall moves the view's own node below them.
        var node = BallRenderer?.Transform ?? Transform;
        var sequence = Tween.Sequence();
        sequence.Append(node.TweenMoveBy(new Vector3(0f, -3f, 0f), 1f).SetEase(Ease.Linear));
        sequence.InsertCallback(0.5f, () => GameObject.SetLayerRecursively(Layers.NameToLayer(SceneLayers.LightField)));
        sequence.OnComplete(() =>
        {
            effects.MarkAsEffectPlaying(ball, PlayFallEffectKey, false);
            completion?.Invoke();
        });
        sequence.SetLink(this);
    }

    /// <summary>Brings the ball back to the drawn "Ball" layer, or takes it with its reflection to the undrawn "LightField".</summary>
    public void ShowHiddenView(bool f)
    {
        if (BallRenderer is not null)
        {
            BallRenderer.GameObject.Layer = Layers.NameToLayer(f ? SceneLayers.Ball : SceneLayers.LightField);
        }
        // The reflection is drawn on its own: a shot ball must not go on showing in the floor.
        if (MirrorRenderer is not null)
        {
            MirrorRenderer.GameObject.Layer = f ? Layers.Default : Layers.NameToLayer(SceneLayers.LightField);
        }
    }

    protected override void Update()
    {
        base.Update();
        lifeTime += Zerin.Engine.Loop.Time.DeltaTime;
        if (Domain is null || fieldGrid is null || PlayableField is not { } playable)
        {
            return;
        }
        if (playable.State is not (PlayingState.Playing or PlayingState.Clear))
        {
            return;
        }
        var span = nextSnapshot.Time - prevSnapshot.Time;
        var t = span == 0f ? 1f : Math.Clamp((lifeTime - prevSnapshot.Time) / span, 0f, 1f);
        var g = (prevSnapshot.GridPosition * (1 - t)) + (nextSnapshot.GridPosition * t);
        Transform.LocalPosition = fieldGrid.GetViewPosFromGridPos(g).ToVector3() + ViewOffset;
    }

    private void SetProceed(float value)
    {
        BallRenderer?.Material?.SetFloat(ProceedUniform, value);
        MirrorRenderer?.Material?.SetFloat(ProceedUniform, value);
    }

    private async Task AppearAfter(float seconds)
    {
        await FrameTasks.Delay(seconds, cancellationToken: DestroyCancellationToken);
        AppearIn(null);
    }

    private async Task DisappearAfterClear()
    {
        await FrameTasks.Delay(EffectParameterContainer.GameClearToDisappearOutBallWaitDuration, cancellationToken: DestroyCancellationToken);
        DisappearOut();
    }

    /// <summary>Where the ball was, in grid units, at a moment of the view's life.</summary>
    public readonly record struct PositionSnapshot(float Time, Vec3 GridPosition);
}
