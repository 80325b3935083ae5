using System.Globalization;
using System.Text;
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The puzzle screen's menu: the run, retry and back button blocks, the undo, redo and hint buttons and the hand counter,
/// shown after a level loads, hidden while the camera moves, enabled as the turn and the effects allow, and carrying out
/// what they stand for; after a clear above the hand target, the offer to show the best line.
/// Keys stand in for the buttons on a desktop: Space runs, R retries, Escape goes back, Z undoes, Y redoes, H asks for a
/// hint and B shows the best line (Z and Y also with Ctrl).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released with the component: added to its disposables, which its scene releases when it destroys it.")]
public sealed class PuzzleMenuController : BaseBehaviour
{
    public const string HandTextFormat = "hand\n{0}";
    private static readonly CompositeFormat HandTextFormatComposite = CompositeFormat.Parse(HandTextFormat);
    public const string HandTextWithMinFormat = "hand\n{0}/{1}";

    /// <summary>The counter once a hint has shown a hand: the clear earns no hand-target bonus.</summary>
    public const string HandTextWithHintFormat = "hand+hint\n{0}/{1}";
    public const string HintCaption = "hint";
    public const string ThinkingCaption = "thinking";
    public const string BestLineFormat = "The best way: {0} hands";
    private static readonly CompositeFormat BestLineFormatComposite = CompositeFormat.Parse(BestLineFormat);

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
    private bool bestShown;
    private string? message;

    /// <summary>The field whose menu this is; the puzzle presenter's current one when not set.</summary>
    public IPlayableFieldPresenter? PlayableFieldPresenter
    {
        get => playableFieldPresenter ?? PuzzlePresenter.Instance?.PlayField;
        set => playableFieldPresenter = value;
    }

    public IButton? RunButton { get; set; }

    public IButton? RetryButton { get; set; }

    public IButton? BackButton { get; set; }

    public IButton? UndoButton { get; set; }

    public IButton? RedoButton { get; set; }

    public IButton? HintButton { get; set; }

    /// <summary>Offered after a clear above the hand target: plays the best line for show.</summary>
    public IButton? BestButton { get; set; }

    /// <summary>The hint button's caption, which says when the hint is being thought out.</summary>
    public TextRenderer? HintCaptionText { get; set; }

    /// <summary>The line under the field: a hint that has no hand to show, or what the field plays for show.</summary>
    public TextRenderer? MessageText { get; set; }

    /// <summary>Shows the hint's hand on the field.</summary>
    public HintView? HintView { get; set; }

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

    /// <summary>The level editor, whose own levels are played here too and go back to it.</summary>
    public IEditorTestPlay? Editor { get; set; }

    public bool ShouldRunButtonVisible => LevelId is { } id && (MapUseCase.HasRunButton(id) || IsTestPlay(id));

    public bool ShouldRetryButtonVisible => true;

    public bool ShouldBackButtonVisible => MapFieldPresenter is not null || (LevelId is { } id && IsTestPlay(id));

    public bool ShouldMinHandVisible => LevelId is { } id && (MapUseCase.HasMinHand(id) || (IsTestPlay(id) && Editor!.TestMinHand > 0));

    /// <summary>The buttons of a player's own play: hidden while the field plays the best line for show.</summary>
    public bool ShouldPlayButtonsVisible => !PuzzleUseCase.IsShowingOptimum;

    /// <summary>Whether the clear screen offers the best line now: cleared above the hand target, and the line is known.</summary>
    public bool OffersOptimum => PuzzleUseCase.OffersOptimum;

    /// <summary>The line shown under the field, or null.</summary>
    public string? Message => message;

    /// <summary>Whether the menu has appeared since the last level load.</summary>
    public bool ShownOnBegan => shownOnBegan;

    private string? LevelId => PlayableField?.LevelId;

    private bool IsTestPlay(string levelId) => Editor?.IsTestPlaying(levelId) == true;

    public void ShowOnStart()
    {
        var ownPlay = ShouldPlayButtonsVisible;
        if (ShouldRunButtonVisible && ownPlay)
        {
            RunButton?.Show();
        }
        if (ShouldMinHandVisible)
        {
            HandText?.SetDark(false);
            HandText?.Show();
            UpdateHandText(PlayableField?.Hands ?? 0);
        }
        if (ownPlay)
        {
            RetryButton?.Show();
            UndoButton?.Show();
            RedoButton?.Show();
            HintButton?.Show();
        }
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
        UndoButton?.Hide();
        RedoButton?.Hide();
        HintButton?.Hide();
        BestButton?.Hide();
        bestShown = false;
        HintView?.Hide();
    }

    public void SetVisible(bool f)
    {
        var ownPlay = f && ShouldPlayButtonsVisible;
        RunButton?.SetVisible(ownPlay && ShouldRunButtonVisible);
        RetryButton?.SetVisible(ownPlay);
        BackButton?.SetVisible(f && ShouldBackButtonVisible);
        HandText?.SetVisible(f && ShouldMinHandVisible);
        UndoButton?.SetVisible(ownPlay);
        RedoButton?.SetVisible(ownPlay);
        HintButton?.SetVisible(ownPlay);
        BestButton?.SetVisible(f);
    }

    public void UpdateHandText(int hand)
    {
        var levelId = LevelId;
        var level = levelId is null ? null : MapData.MapLevels?.FirstOrDefault(l => l.LevelId == levelId);
        // The best line played for show counts its own hands, hinted or not.
        var format = PuzzleUseCase.HintShown.CurrentValue && !PuzzleUseCase.IsShowingOptimum ? HandTextWithHintFormat : HandTextWithMinFormat;
        var minHand = level?.MinHand ?? (levelId is not null && IsTestPlay(levelId) ? Editor!.TestMinHand : 0);
        var text = minHand > 0
            ? string.Format(CultureInfo.InvariantCulture, format, hand, minHand)
            : string.Format(CultureInfo.InvariantCulture, HandTextFormatComposite, hand);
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

    /// <summary>Takes the last hand back; after a loss, the losing one.</summary>
    public void Undo()
    {
        if (PuzzleUseCase.Undo())
        {
            FieldEnvironment.Play(BlockDragController.BlockPlaceCancelledSe);
        }
    }

    /// <summary>Makes the last hand taken back again.</summary>
    public void Redo()
    {
        if (PuzzleUseCase.History.NextRedo is { } hand && PuzzleUseCase.Redo() && !hand.IsRun)
        {
            FieldEnvironment.Play(BlockDragController.BlockPlacedSe);
        }
    }

    public void AskHint() => PuzzleUseCase.AskHint();

    /// <summary>Plays the level's best line on a fresh field for show; the back button leaves it at any time.</summary>
    public void ShowOptimum() => ShowOptimumAsync().Forget();

    public void RetryPuzzle() => RetryAsync().Forget();

    public void Back()
    {
        if (LevelId is { } id && IsTestPlay(id))
        {
            Editor!.BackToEditor();
            return;
        }
        MapFieldPresenter?.BackFromPuzzle();
        Analytics.LevelQuited(LevelId ?? string.Empty);
    }

    protected override void Start()
    {
        base.Start();
        Bind(RunButton, Key.Space, RunBall);
        Bind(RetryButton, Key.R, RetryPuzzle);
        Bind(BackButton, Key.Escape, Back);
        // Ctrl+Z and Ctrl+Y press the same keys, so they act the same.
        Bind(UndoButton, Key.Z, Undo);
        Bind(RedoButton, Key.Y, Redo);
        Bind(HintButton, Key.H, AskHint);
        Bind(BestButton, Key.B, ShowOptimum);
        IMapFieldPresenter.OnGenerated.Subscribe(this, static (p, self) => self.MapFieldPresenter = p).AddTo(this);
        PuzzleUseCase.Hint.Subscribe(this, static (state, self) => self.ShowHint(state)).AddTo(this);
        PuzzleUseCase.HintShown.Subscribe(this, static (_, self) => self.UpdateHandText(self.PlayableField?.Hands ?? 0)).AddTo(this);
        fade ??= FindFade();
        pendingShow.AddTo(this);
        fieldSubscriptions.AddTo(this);
        Setup().Forget();
    }

    protected override void Update()
    {
        base.Update();
        ReadKeys();
        RefreshPlayButtons();
    }

    private async Task Setup()
    {
        await FrameTasks.WaitUntil(() => PlayableField is not null, DestroyCancellationToken);
        BindField(PlayableField!);
        // The puzzle makes a new field for every level it plays; the menu follows each one. This subscription outlives
        // every field's own, which each new field clears.
        PuzzleUseCase.OnPlayModeChanged.Subscribe(this, static (field, self) => self.BindField(field, atRest: false)).AddTo(this);
        // A field rebuilt by an undo carries on the attempt: the menu stays as it stands.
        PuzzleUseCase.OnFieldRebuilt.Subscribe(this, static (field, self) => self.BindField(field, atRest: true)).AddTo(this);
    }

    private void BindField(IPlayableField field, bool atRest = false)
    {
        if (ReferenceEquals(field, boundField))
        {
            return;
        }
        boundField = field;
        fieldSubscriptions.Clear();
        var effects = EffectParameterContainer;
        if (atRest)
        {
            // A loss taken back is no loss.
            HandText?.SetDark(false);
        }
        else
        {
            shownOnBegan = false;
        }

        var loads = field.OnLevelLoaded.AsUnitObservable();
        (atRest ? loads : loads.Prepend(Unit.Default))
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
                self.RetryButton?.SetEnable(f && self.ShouldPlayButtonsVisible);
                // The best line played for show, and the clear screen that offers it, can be left at any time.
                self.BackButton?.SetEnable(f || !self.ShouldPlayButtonsVisible || self.OffersOptimum);
            }).AddTo(fieldSubscriptions);

        field.OnHandSet.Prepend(() => field.Hands).DistinctUntilChanged().Subscribe(this, static (hand, self) => self.UpdateHandText(hand)).AddTo(fieldSubscriptions);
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

    private async Task ShowOptimumAsync()
    {
        if (!OffersOptimum)
        {
            return;
        }
        // At once, in the frame of the press: the clear's wait for the map ends with its field.
        var effects = EffectParameterContainer;
        HideOnExit();
        fade?.FadeOut(0f);
        if (PuzzleUseCase.ShowOptimum())
        {
            // The field comes in as a level does; the way out stands from the first moment.
            BackButton?.Show();
            BackButton?.SetEnable(true);
        }
        await FrameTasks.NextFrame(DestroyCancellationToken);
        fade?.FadeIn(effects.FadeInDuration);
    }

    /// <summary>Shows the hint's hand on the field, or takes it off.</summary>
    private void ShowHint(HintState state)
    {
        HintView?.Hide();
        if (state.Kind == HintKind.Hand && PlayableFieldPresenter is PlayableFieldPresenter presenter && !presenter.IsDestroyed)
        {
            HintView?.Show(presenter, state.Hand);
        }
    }

    /// <summary>
    /// Enables undo, redo and hint as the rules allow them now, in the turn and the effects the run button follows, and after
    /// a loss when retry is; offers the best line after a clear above the target; says what the line under the field says.
    /// </summary>
    private void RefreshPlayButtons()
    {
        var puzzle = PuzzleUseCase;
        var field = PlayableField;
        var idle = !EffectParameterContainer.IsAnyEffectPlaying();
        var afterLoss = field?.State == PlayingState.GameOver;
        var retryOpen = RetryButton is ButtonBlock { ButtonEnabled: true };
        // After a loss, undo waits for retry as well: the pieces it replaces must have ended their effects.
        UndoButton?.SetEnable(puzzle.CanUndo && idle && (!afterLoss || retryOpen));
        RedoButton?.SetEnable(puzzle.CanRedo && idle);
        HintButton?.SetEnable(puzzle.CanAskHint && idle && (!afterLoss || retryOpen));

        var offered = OffersOptimum && (Controller ?? GameController.Instance).GameScene == GameScene.Puzzle;
        if (offered != bestShown)
        {
            bestShown = offered;
            if (offered)
            {
                BestButton?.Show();
                BackButton?.SetEnable(true);
            }
            else
            {
                BestButton?.Hide();
            }
        }
        BestButton?.SetEnable(offered);
        if (offered)
        {
            BackButton?.SetEnable(true);
        }

        string? line = null;
        if (puzzle.IsShowingOptimum || offered)
        {
            var count = puzzle.IsShowingOptimum ? puzzle.ShownOptimum.Count : puzzle.Optimum!.Count;
            line = string.Format(CultureInfo.InvariantCulture, BestLineFormatComposite, count);
        }
        else if (field?.State is PlayingState.Playing or PlayingState.GameOver)
        {
            line = puzzle.Hint.CurrentValue.Message;
        }
        SetMessage(line);
        var caption = puzzle.Hint.CurrentValue.Kind == HintKind.Thinking ? ThinkingCaption : HintCaption;
        if (HintCaptionText is { } hintCaption && hintCaption.Text != caption)
        {
            hintCaption.Text = caption;
        }
    }

    private void SetMessage(string? text)
    {
        if (text == message)
        {
            return;
        }
        message = text;
        if (MessageText is { } label)
        {
            label.Text = text ?? string.Empty;
            label.GameObject.SetActive(text is not null);
        }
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
