using System.Globalization;
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Engine;
using Zerin.Engine.Tasks;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The puzzle screen's menu: the run, retry and back button blocks and the hand counter, shown after a level loads,
/// hidden while the camera moves, enabled as the turn and the effects allow, and carrying out what they stand for.
/// Keys stand in for the buttons on a desktop: Space runs, R retries, Escape goes back.
/// </summary>
public sealed class PuzzleMenuController : BaseBehaviour
{
    public const string HandTextFormat = "hand\n{0}";
    public const string HandTextWithMinFormat = "hand\n{0}/{1}";

    /// <summary>How long after the last game over the retry and back buttons become usable whatever the turn.</summary>
    public static readonly TimeSpan GameOverToRetryDelay = TimeSpan.FromSeconds(4.1);

    private IPlayableFieldPresenter? playableFieldPresenter;
    private IFade? fade;
    private IMap? mapUseCase;
    private Puzzle? puzzleUseCase;
    private IAnalytics? analytics;
    private PuzzleCameraController? cameraController;
    private bool shownOnBegan;
    private readonly SerialDisposable pendingShow = new();
    private readonly CompositeDisposable fieldSubscriptions = new();
    private IPlayableField? boundField;
    private readonly List<(Key Key, Func<IButton?> Button, Action Act)> keyBindings = new();
    private Key? heldKey;

    /// <summary>The field whose menu this is; the puzzle presenter's current one when not set.</summary>
    public IPlayableFieldPresenter? PlayableFieldPresenter
    {
        get => playableFieldPresenter ?? PuzzlePresenter.Instance?.PlayField;
        set => playableFieldPresenter = value;
    }

    public IButton? RunButton { get; set; }

    public IButton? RetryButton { get; set; }

    public IButton? BackButton { get; set; }

    public IHandText? HandText { get; set; }

    /// <summary>The run button's arrow, turned towards the side the ball will leave by.</summary>
    public Transform? RunButtonView { get; set; }

    public IFade? Fade
    {
        get => fade;
        set => fade = value;
    }

    /// <summary>Set when the map field presenter announces itself; none when the puzzle is played without the map.</summary>
    public IMapFieldPresenter? MapFieldPresenter { get; set; }

    public IMap MapUseCase
    {
        get => mapUseCase ?? Map.Instance;
        set => mapUseCase = value;
    }

    public Puzzle PuzzleUseCase
    {
        get => puzzleUseCase ?? Puzzle.Instance;
        set => puzzleUseCase = value;
    }

    public IAnalytics Analytics
    {
        get => analytics ?? Game.UseCase.Analytics.Instance;
        set => analytics = value;
    }

    /// <summary>The puzzle camera whose movement hides the menu; the environment's when not set.</summary>
    /// <summary>The screen flow whose current screen decides whether the menu's keys act; the scene's when not set.</summary>
    public GameController? Controller { get; set; }

    /// <summary>The keyboard's carry, which keeps the menu's keys while it holds a column.</summary>
    public PuzzleKeyboard? Keyboard { get; set; }

    public PuzzleCameraController? CameraController
    {
        get => cameraController ?? FindCamera();
        set => cameraController = value;
    }

    public IPlayableField? PlayableField => PlayableFieldPresenter is { } presenter ? TryDomain(presenter)?.AsPlayableField : null;

    public IFieldGrid? FieldGrid => PlayableFieldPresenter?.FieldGrid;

    public IMapData MapData => MapUseCase.LoadedData;

    public EffectParameterContainer EffectParameterContainer => FieldEnvironment.EffectParameterContainer;

    public bool ShouldRunButtonVisible => LevelId is { } id && MapUseCase.HasRunButton(id);

    public bool ShouldRetryButtonVisible => true;

    public bool ShouldBackButtonVisible => MapFieldPresenter is not null;

    public bool ShouldMinHandVisible => LevelId is { } id && MapUseCase.HasMinHand(id);

    /// <summary>Whether the menu has appeared since the last level load.</summary>
    public bool ShownOnBegan => shownOnBegan;

    private string? LevelId => PlayableField?.LevelId;

    public void ShowOnStart()
    {
        if (ShouldRunButtonVisible)
        {
            RunButton?.Show();
        }
        if (ShouldMinHandVisible)
        {
            HandText?.SetDark(false);
            HandText?.Show();
            UpdateHandText(0);
        }
        RetryButton?.Show();
        if (ShouldBackButtonVisible)
        {
            BackButton?.Show();
        }
    }

    public void HideOnExit()
    {
        HideHandText();
        RunButton?.Hide();
        RetryButton?.Hide();
        BackButton?.Hide();
    }

    public void SetVisible(bool f)
    {
        RunButton?.SetVisible(f && ShouldRunButtonVisible);
        RetryButton?.SetVisible(f);
        BackButton?.SetVisible(f && ShouldBackButtonVisible);
        HandText?.SetVisible(f && ShouldMinHandVisible);
    }

    public void UpdateHandText(int hand)
    {
        var levelId = LevelId;
        var level = levelId is null ? null : MapData.MapLevels?.FirstOrDefault(l => l.LevelId == levelId);
        var text = level is { MinHand: > 0 }
            ? string.Format(CultureInfo.InvariantCulture, HandTextWithMinFormat, hand, level.MinHand)
            : string.Format(CultureInfo.InvariantCulture, HandTextFormat, hand);
        HandText?.SetText(text);
    }

    public void HideHandText() => HandText?.SetVisible(false);

    public void UpdateRunDirection(Direction dir)
    {
        if (RunButtonView is null)
        {
            return;
        }
        RunButtonView.Rotation = Rotations.Euler(0f, RunArrowDegrees(dir), 0f);
    }

    /// <summary>The run arrow's turn about the vertical axis for the side the ball leaves by.</summary>
    public static float RunArrowDegrees(Direction dir) => dir switch
    {
        Direction.Up => 270f,
        Direction.Left => 180f,
        Direction.Down => 90f,
        _ => 0f,
    };

    public void RunBall() => PuzzleUseCase.RunBall();

    public void RetryPuzzle() => RetryAsync().Forget();

    public void Back()
    {
        MapFieldPresenter?.BackFromPuzzle();
        Analytics.LevelQuited(LevelId ?? string.Empty);
    }

    protected override void Start()
    {
        base.Start();
        Bind(RunButton, Key.Space, RunBall);
        Bind(RetryButton, Key.R, RetryPuzzle);
        Bind(BackButton, Key.Escape, Back);
        IMapFieldPresenter.OnGenerated.Subscribe(this, static (p, self) => self.MapFieldPresenter = p).AddTo(this);
        fade ??= FindFade();
        pendingShow.AddTo(this);
        fieldSubscriptions.AddTo(this);
        Setup().Forget();
    }

    protected override void Update()
    {
        base.Update();
        ReadKeys();
    }

    private async Task Setup()
    {
        await FrameTasks.WaitUntil(() => PlayableField is not null, DestroyCancellationToken);
        BindField(PlayableField!);
        // The puzzle makes a new field for every level it plays; the menu follows each one. This subscription outlives
        // every field's own, which each new field clears.
        PuzzleUseCase.OnPlayModeChanged.Subscribe(this, static (field, self) => self.BindField(field)).AddTo(this);
    }

    private void BindField(IPlayableField field)
    {
        if (ReferenceEquals(field, boundField))
        {
            return;
        }
        boundField = field;
        fieldSubscriptions.Clear();
        var effects = EffectParameterContainer;
        shownOnBegan = false;

        field.OnLevelLoaded.AsUnitObservable().Prepend(Unit.Default)
            .Subscribe(this, static (_, self) => self.OnLevelLoaded()).AddTo(fieldSubscriptions);

        var camera = CameraController;
        camera?.OnMoving.Where(this, static (_, self) => self.shownOnBegan)
            .Subscribe(this, static (moving, self) => self.SetVisible(!moving)).AddTo(fieldSubscriptions);

        // Seeded with the registry's state now, so a menu set up while nothing plays is enabled without waiting for a change.
        var noEffect = effects.OnAllEffectPlayChanged.Prepend(() => effects.IsAnyEffectPlaying()).Select(static playing => !playing);
        var operationTurn = field.OnTurnChanged.Prepend(() => field.Turn).Select(static turn => turn == PuzzleTurn.Operation);
        var runEnabled = operationTurn.CombineLatest(noEffect, static (operation, idle) => operation && idle).Share();
        runEnabled.Subscribe(this, static (f, self) => self.RunButton?.SetEnable(f)).AddTo(fieldSubscriptions);
        runEnabled.Merge(field.OnGameOver.Debounce(GameOverToRetryDelay, ObservableSystem.DefaultTimeProvider).Select(static _ => true))
            .Subscribe(this, static (f, self) =>
            {
                self.RetryButton?.SetEnable(f);
                self.BackButton?.SetEnable(f);
            }).AddTo(fieldSubscriptions);

        field.OnHandSet.Prepend(0).DistinctUntilChanged().Subscribe(this, static (hand, self) => self.UpdateHandText(hand)).AddTo(fieldSubscriptions);
        field.OnGameOver.Subscribe(this, static (_, self) => self.HandText?.SetDark(true)).AddTo(fieldSubscriptions);

        var runDirectionChanged = field.OnBallAdded.AsUnitObservable()
            .Merge(field.OnTurnChanged.Where(static t => t == PuzzleTurn.Operation).AsUnitObservable());
        if (camera is not null)
        {
            runDirectionChanged = runDirectionChanged.Merge(camera.OnAdjustEnded);
        }
        runDirectionChanged.Subscribe((this, field), static (_, state) =>
        {
            if (TryOutDir(state.field, out var dir))
            {
                state.Item1.UpdateRunDirection(dir);
            }
        }).AddTo(fieldSubscriptions);
    }

    private void OnLevelLoaded()
    {
        shownOnBegan = false;
        HideOnExit();
        var effects = EffectParameterContainer;
        var wait = effects.WaitForShowButtonBlockDuration;
        if (PlayableField?.RetryNum == 0)
        {
            wait += effects.WaitForMapToPuzzleTransitionDuration;
        }
        // A newer load replaces the wait, so a menu hidden by a retry is not shown by the previous level's timer.
        pendingShow.Disposable = Observable.Timer(TimeSpan.FromSeconds(wait), ObservableSystem.DefaultTimeProvider)
            .Subscribe(this, static (_, self) =>
            {
                self.shownOnBegan = true;
                self.ShowOnStart();
            });
    }

    private async Task RetryAsync()
    {
        var effects = EffectParameterContainer;
        var levelId = LevelId ?? string.Empty;
        fade?.FadeOut(effects.FadeOutDuration);
        HideOnExit();
        await FrameTasks.Delay(effects.FadeOutDuration, cancellationToken: DestroyCancellationToken);
        await FrameTasks.NextFrame(DestroyCancellationToken);
        PuzzleUseCase.Reset();
        PuzzleUseCase.Start();
        fade?.FadeIn(effects.FadeInDuration);
        Analytics.LevelRetried(levelId);
    }

    private void Bind(IButton? button, Key key, Action act)
    {
        if (button is ButtonBlock block)
        {
            block.OnTapped.Subscribe(act, static (_, a) => a()).AddTo(this);
        }
        keyBindings.Add((key, () => button, act));
    }

    // A key goes down and up like a finger on the button: pressed look while held, the tap at the release.
    private void ReadKeys()
    {
        if (!(Controller ?? GameController.Instance).TakesKeys(GameScene.Puzzle))
        {
            // A key held while the screen went away lets its button go without a tap.
            if (heldKey is { } left && FindBinding(left).Button?.Invoke() is ButtonBlock leftPressed)
            {
                leftPressed.Release();
            }
            heldKey = null;
            return;
        }
        if (heldKey is { } held)
        {
            if (Input.GetKey(held))
            {
                return;
            }
            heldKey = null;
            var binding = FindBinding(held);
            if (binding.Button?.Invoke() is ButtonBlock pressed)
            {
                pressed.Release();
                if (pressed.ButtonEnabled)
                {
                    pressed.Tap().Forget();
                    binding.Act();
                }
            }
            return;
        }
        if (Keyboard is { HoldsKeys: true })
        {
            return;
        }
        foreach (var (key, button, _) in keyBindings)
        {
            if (!Input.GetKeyDown(key))
            {
                continue;
            }
            if (button() is ButtonBlock { ButtonEnabled: true } block && block.RootView is not { ActiveInHierarchy: false })
            {
                block.Press();
                heldKey = key;
            }
            return;
        }
    }

    // A lambda over the held key here would allocate its closure on every frame that reads the keys.
    private (Key Key, Func<IButton?> Button, Action Act) FindBinding(Key key)
    {
        foreach (var binding in keyBindings)
        {
            if (binding.Key == key)
            {
                return binding;
            }
        }
        return default;
    }

    private static bool TryOutDir(IPlayableField field, out Direction dir)
    {
        dir = Direction.None;
        if (field.Ball is not { } ball || ball.BlockHereOnField is null)
        {
            return false;
        }
        try
        {
            dir = ball.OutDir;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A ball that came in through a closed side has no way out to point at.
            return false;
        }
    }

    private static IField? TryDomain(IFieldPresenter presenter)
    {
        try
        {
            return presenter.Domain;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static PuzzleCameraController? FindCamera()
    {
        var scene = Scene.Active;
        if (scene?.FindObjectOfType<Environment>(includeInactive: true) is { PuzzleCameraController: { } camera })
        {
            return camera;
        }
        return scene?.FindObjectOfType<PuzzleCameraController>(includeInactive: true);
    }

    private IFade? FindFade() => Scene.FindObjectOfType<IFade>(includeInactive: true);
}
