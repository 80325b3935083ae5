/*
 * Connects the puzzle use case, the screen flow and the field presenters through subscriptions
 * made in Start. A mode or rebuild event from the use case replaces the held field presenter, and
 * a flow event starts a fade that ends by calling back into the flow. The effect container reached
 * through FieldEnvironment links the two: each fade marks itself there, and the frame update does
 * not advance the puzzle while any effect is marked. A field has to exist before the flow enters
 * the puzzle, since without one the fade is skipped and the flow is answered at once.
 */
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The puzzle screen's root: makes the field presenter whenever the puzzle switches to play or edit mode, advances the
/// puzzle each frame while no effect plays, and fades the screen in and out as the screen flow enters and leaves it.
/// </summary>
public sealed class PuzzlePresenter : BaseBehaviour, IPuzzlePresenter
{
    public const string ShowEffectKey = "Show";
    public const string HideEffectKey = "Hide";
    public const string FadeInSe = "FadeIn";
    public const string FadeOutSe = "FadeOut";

    private static PuzzlePresenter? instance;

    private PlayableFieldPresenter? playField;
    private EditableFieldPresenter? editField;
    private Puzzle? useCase;
    private IAnalytics? analytics;

    /// <summary>The puzzle presenter of the active scene.</summary>
    public static PuzzlePresenter? Instance
    {
        get
        {
            // The cached presenter counts only while it is alive and in the active scene;
            // otherwise the scene is searched again, inactive objects included, and the result may
            // be null.
            if (instance is null || instance.IsDestroyed || instance.Scene != Scene.Active)
            {
                instance = Scene.Active?.FindObjectOfType<PuzzlePresenter>(includeInactive: true);
            }
            return instance;
        }
    }

    public Template<PlayableFieldPresenter>? PlayableFieldTemplate { get; set; }

    public Template<EditableFieldPresenter>? LevelEditorTemplate { get; set; }

    public IFade? Fader { get; set; }

    /// <summary>The screen flow this follows; the scene's when not set.</summary>
    public GameController? Controller { get; set; }

    public Puzzle UseCase
    {
        // The fallback is looked up on each read, but Start subscribes to whichever use case it
        // finds then, so one set later gets the updates while the events still come from the
        // earlier one.
        get => useCase ?? Puzzle.Instance;
        set => useCase = value;
    }

    public IAnalytics Analytics
    {
        get => analytics ?? Game.UseCase.Analytics.Instance;
        set => analytics = value;
    }

    /// <summary>
    /// A destroyed presenter reads as null, so callers need only a null check.
    /// </summary>
    public PlayableFieldPresenter? PlayField => playField is { IsDestroyed: false } ? playField : null;

    public EditableFieldPresenter? EditField => editField is { IsDestroyed: false } ? editField : null;

    public EffectParameterContainer EffectParameterContainer => FieldEnvironment.EffectParameterContainer;

    public Observable<Unit> OnLogicPaused => EffectParameterContainer.OnEffectPlayBegan.AsUnitObservable();

    public Observable<Unit> OnLogicRestarted => EffectParameterContainer.OnEffectPlayEnded.AsUnitObservable();

    private GameController Flow => Controller ?? GameController.Instance;

    public bool IsLogicPausing() => EffectParameterContainer.IsAnyEffectPlaying();

    public void InitPlayField(IPlayableField field) => InitPlayField(field, atRest: false);

    /// <summary>
    /// Makes the field presenter for a field of the level in play: a new level's comes in and waits for the screen to be
    /// shown; a field rebuilt at an earlier position of the same attempt (<paramref name="atRest"/>) takes the old one's
    /// place at once, its pieces standing where they are.
    /// </summary>
    public void InitPlayField(IPlayableField field, bool atRest)
    {
        ArgumentNullException.ThrowIfNull(field);
        // Read before the old presenter is dropped; afterwards PlayField is null and this would
        // come out false.
        var shown = PlayField?.GameObject.ActiveSelf ?? false;
        DestroyFieldPresenters();
        var template = PlayableFieldTemplate ?? throw new InvalidOperationException("PuzzlePresenter の PlayableField テンプレートがありません");
        var presenter = template.Instantiate(Transform);
        playField = presenter;
        presenter.PlaysForShow = UseCase.IsShowingOptimum;
        if (atRest)
        {
            presenter.InitAtRest(field);
        }
        else
        {
            presenter.Init(field, this);
        }
        // A new level stays hidden until ShowAsync reveals it. A rebuilt field inherits the old
        // one's state: rebuilt while shown it is shown at once, rebuilt while hidden it stays
        // hidden.
        SetVisible(atRest && shown);
        // Reported when the ball reaches the goal, not for the best line played for show; the field's level-cleared
        // event means the level was taken off it.
        field.OnGameClear.Where(this, static (_, self) => !self.UseCase.IsShowingOptimum).Subscribe((this, field), static (_, state) =>
            state.Item1.Analytics.LevelCleared(state.field.LevelId ?? string.Empty, state.field.Hands)).AddTo(presenter);
    }

    public void InitEditField(IEditableField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        DestroyFieldPresenters();
        var template = LevelEditorTemplate ?? throw new InvalidOperationException("PuzzlePresenter の LevelEditor テンプレートがありません");
        var presenter = template.Instantiate(Transform);
        editField = presenter;
        presenter.Init(field, this);
    }

    /// <summary>
    /// Switches the play field only and does nothing without one; an edit field is left as it is.
    /// </summary>
    public void SetVisible(bool f) => PlayField?.GameObject.SetActive(f);

    /// <summary>
    /// Time that passes during an effect is dropped, not made up: after a fade of half a second the
    /// puzzle goes on from where it stood.
    /// </summary>
    public void OnUpdate(float deltaTime)
    {
        if (UseCase.IsPlayMode && !IsLogicPausing())
        {
            UseCase.Update(deltaTime);
        }
    }

    /// <summary>
    /// Returns before the fade is over; the flow learns of the end through EnteredGameScene.
    /// </summary>
    public void Show(GameScene gameScene) => ShowAsync(gameScene).Forget();

    public void Hide(GameScene nextScene) => HideAsync(nextScene).Forget();

    protected override void Awake()
    {
        base.Awake();
        instance ??= this;
    }

    protected override void Start()
    {
        base.Start();
        UseCase.OnPlayModeChanged.Subscribe(this, static (field, self) => self.InitPlayField(field)).AddTo(this);
        UseCase.OnFieldRebuilt.Subscribe(this, static (field, self) => self.InitPlayField(field, atRest: true)).AddTo(this);
        UseCase.OnEditModeChanged.Subscribe(this, static (field, self) => self.InitEditField(field)).AddTo(this);
        SetVisible(false);
        Flow.OnPuzzleSceneEntered.Subscribe(this, static (_, self) => self.Show(GameScene.Puzzle)).AddTo(this);
        // At this event the flow's Current is already the scene being left for, so it is handed on
        // for HideAsync to enter once the fade is over.
        Flow.OnExitTransition.Where(static t => t.Previous == GameScene.Puzzle)
            .Subscribe(this, static (t, self) => self.Hide(t.Current)).AddTo(this);
    }

    protected override void Update()
    {
        base.Update();
        OnUpdate(Zerin.Engine.Loop.Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        // Clears the cache only if it holds this presenter, so the end of an old scene's presenter
        // does not drop a newer one.
        if (instance == this)
        {
            instance = null;
        }
        base.OnDestroy();
    }

    private async Task ShowAsync(GameScene gameScene)
    {
        if (PlayField is not null || EditField is not null)
        {
            var effects = EffectParameterContainer;
            var duration = effects.FadeInDuration;
            // Marked before the first wait, so the puzzle is already held when the fade begins.
            effects.MarkAsEffectPlaying(this, ShowEffectKey, true);
            try
            {
                Fader?.FadeIn(duration);
                FieldEnvironment.Play(FadeInSe);
                await FrameTasks.NextFrame(DestroyCancellationToken);
                SetVisible(true);
                await FrameTasks.Delay(duration, cancellationToken: DestroyCancellationToken);
            }
            finally
            {
                // In a finally block because a wait can throw when this object is destroyed; a
                // mark left behind would keep the puzzle from advancing. The call to the flow
                // below is then not reached.
                effects.MarkAsEffectPlaying(this, ShowEffectKey, false);
            }
        }
        Flow.EnteredGameScene(gameScene);
    }

    private async Task HideAsync(GameScene nextScene)
    {
        if (PlayField is not null || EditField is not null)
        {
            var effects = EffectParameterContainer;
            var duration = effects.FadeOutDuration;
            effects.MarkAsEffectPlaying(this, HideEffectKey, true);
            try
            {
                Fader?.FadeOut(duration);
                await FrameTasks.Delay(duration, cancellationToken: DestroyCancellationToken);
                FieldEnvironment.Play(FadeOutSe);
                // Hidden only after the fade's full duration, so the field does not vanish while
                // the screen is still darkening.
                SetVisible(false);
                await FrameTasks.NextFrame(DestroyCancellationToken);
            }
            finally
            {
                effects.MarkAsEffectPlaying(this, HideEffectKey, false);
            }
        }
        Flow.EnterGameSceneWithTransition(nextScene);
    }

    private void DestroyFieldPresenters()
    {
        if (PlayField is { } play)
        {
            GameObject.Destroy(play.GameObject);
        }
        if (EditField is { } edit)
        {
            GameObject.Destroy(edit.GameObject);
        }
        // Cleared at once, so both getters give null whenever the destruction itself takes effect.
        playField = null;
        editField = null;
    }
}
