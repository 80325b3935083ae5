/*
 * Decides when the two map buttons stand and beside which block, from the field's turns, the
 * ball's effects and the controller's scene streams, all wired in Setup. ViewVisibled is the gate
 * they share: the end of an effect on the field's ball opens it, and Setup or leaving the map
 * closes it. While it is open, an Operation turn shows the buttons at the last reached block and
 * another turn hides them. Play and BackToTitle disable the buttons before asking for the exit,
 * and ShowAfterAppearing enables them again. Keys act by clicking the same buttons, so they share
 * the tap's path.
 */
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The map screen's play and back buttons: shown beside the level under the ball when the ball stands still, play
/// opens that level and back returns to the title; Enter and Escape do the same on a desktop.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed class MapUiView : BaseBehaviour
{
    public const string PlayEffectKey = "Play";
    public const string BackToTitleEffectKey = "BackToTitle";

    private readonly Subject<bool> subjectSceneViewVisibled = new();
    /// <summary>
    /// Cleared and refilled by each Setup, disposed only in OnDestroy, since a disposed composite
    /// would drop whatever is added later.
    /// </summary>
    private readonly CompositeDisposable setupSubscriptions = new();
    private bool viewVisibled;
    private IMap? useCase;
    private GameController? controller;

    public MapButtonBlock? PlayButton { get; set; }

    public MapButtonBlock? BackButton { get; set; }

    /// <summary>The keyboard's focus on the two buttons; while it shows, Enter presses the block it stands on instead.</summary>
    public ButtonFocus? Focus { get; set; }

    /// <summary>The keys on the map's bonus blocks; while they hold the keys, Enter and Escape are theirs.</summary>
    public MapKeyboard? Keys { get; set; }

    /// <summary>
    /// Null until the presenter first reports a playable level; it then keeps the last one, even
    /// while the buttons are hidden.
    /// </summary>
    public string? LevelId { get; private set; }

    public MapFieldPresenter? MapFieldPresenter { get; private set; }

    public IMap UseCase
    {
        get => useCase ??= Game.UseCase.Map.Instance;
        set => useCase = value;
    }

    /// <summary>The screen controller: the one given, else the scene's.</summary>
    public GameController Controller
    {
        // A destroyed controller is passed over like a missing one.
        get => controller is { IsDestroyed: false } c ? c : GameController.Instance;
        set => controller = value;
    }

    public static EffectParameterContainer EffectParameterContainer => FieldEnvironment.EffectParameterContainer;

    public IPlayableField? PlayableField => MapFieldPresenter?.PlayableField;

    public IFieldGrid? FieldGrid => MapFieldPresenter?.FieldGrid;

    public bool ViewVisibled
    {
        get => viewVisibled;
        set
        {
            // The field is written before the signal, so a subscriber that reads it sees the new
            // value. Setting an equal value signals again.
            viewVisibled = value;
            subjectSceneViewVisibled.OnNext(value);
        }
    }

    public Observable<bool> OnSceneViewVisibled => subjectSceneViewVisibled;

    public void Setup(MapFieldPresenter mapFieldPresenter)
    {
        ArgumentNullException.ThrowIfNull(mapFieldPresenter);
        // Drops the wiring of an earlier Setup, so a second call does not make one tap act twice.
        setupSubscriptions.Clear();
        MapFieldPresenter = mapFieldPresenter;
        // Closed before the subscriptions below exist, so they do not receive this false.
        ViewVisibled = false;
        var controller = Controller;
        var field = mapFieldPresenter.PlayableField ?? throw new InvalidOperationException("地図のフィールドがありません");

        controller.OnMapSceneEntered.Subscribe(this, static (_, self) => self.Hide()).AddTo(setupSubscriptions);
        controller.OnMapSceneExited.Subscribe(this, static (_, self) => self.ViewVisibled = false).AddTo(setupSubscriptions);
        var headingToMap = controller.OnExitTransition.Select(static pair => pair.Current == GameScene.Map).Share();

        // The effect's key is not checked: an effect of the view whose Domain is the field's
        // current ball counts, while another ball's, or one that ends outside the map scene, does
        // not.
        EffectParameterContainer.OnEffectPlayEnded
            .Where(this, static (e, self) => self.Controller.GameScene == GameScene.Map && e.Owner is BallSphereView view && view.Domain is { } ball && ball == self.PlayableField?.Ball)
            .Subscribe(this, static (_, self) => self.ViewVisibled = true)
            .AddTo(setupSubscriptions);

        // Needs a value from both sides and looks again when either changes. After a Title to Map
        // transition, opening the gate gives true and true, and the buttons are readied a frame
        // later; if the last transition was Map to Puzzle, the pair is true and false and is
        // dropped.
        OnSceneViewVisibled.DelayFrame(1)
            .CombineLatest(headingToMap, static (visible, toMap) => visible && toMap)
            .Where(static both => both)
            .Subscribe(this, static (_, self) => self.ShowAfterAppearing())
            .AddTo(setupSubscriptions);

        // The turn change sets the moment and the presenter supplies the block: the latest one
        // reached is used, and a turn that comes before any block was reached shows nothing.
        field.OnTurnChanged
            .Where(this, static (turn, self) => turn == PuzzleTurn.Operation && self.viewVisibled)
            .WithLatestFrom(mapFieldPresenter.OnLevelBlockReached, static (_, block) => block)
            .Subscribe(this, static (block, self) => self.Show(block))
            .AddTo(setupSubscriptions);

        field.OnTurnChanged
            .Where(this, static (turn, self) => turn != PuzzleTurn.Operation && self.viewVisibled)
            .Subscribe(this, static (_, self) => self.Hide())
            .AddTo(setupSubscriptions);

        mapFieldPresenter.OnPlayableLevelReached
            .Subscribe(this, static (id, self) => self.LevelId = id)
            .AddTo(setupSubscriptions);

        PlayButton?.OnTapped.Subscribe(this, static (_, self) => self.Play().Forget()).AddTo(setupSubscriptions);
        BackButton?.OnTapped.Subscribe(this, static (_, self) => self.BackToTitle()).AddTo(setupSubscriptions);
    }

    /// <summary>Stands the buttons beside the block, one row in front of it.</summary>
    public void Show(GeneratedBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (FieldGrid is { } grid)
        {
            // One is taken from y in grid space, before the change to view space: a centre of (4,
            // 6, 0) becomes (4, 5, 0). Without a grid the buttons show where they already stand.
            var centre = grid.GetGridCenterPosFromLogicPos(block.FieldIndex);
            Transform.Position = grid.GetViewPosFromGridPos(centre - new Vec3(0, 1, 0)).ToVector3();
        }
        PlayButton?.Show();
        BackButton?.Show();
    }

    public void Hide()
    {
        PlayButton?.Hide();
        BackButton?.Hide();
    }

    public async Task Play()
    {
        // The level is handed to the use case first, then the ball's disappearing time is waited
        // out, and only then does the scene change. The finally block clears the mark even when no
        // level was reached and the call throws.
        var effects = EffectParameterContainer;
        effects.MarkAsEffectPlaying(this, PlayEffectKey, true);
        try
        {
            SetButtonsEnabled(false);
            Hide();
            UseCase.PlayLevel(LevelId ?? throw new InvalidOperationException("地図のボールはまだレベルに着いていません"));
            await FrameTasks.Delay(effects.BallDisappearDuration, cancellationToken: DestroyCancellationToken);
            Controller.ExitGameSceneWithTransition(GameScene.Puzzle);
        }
        finally
        {
            effects.MarkAsEffectPlaying(this, PlayEffectKey, false);
        }
    }

    public void BackToTitle()
    {
        // Nothing is awaited here, so the mark spans just the exit request.
        var effects = EffectParameterContainer;
        effects.MarkAsEffectPlaying(this, BackToTitleEffectKey, true);
        SetButtonsEnabled(false);
        Controller.ExitGameSceneWithTransition(GameScene.Title);
        effects.MarkAsEffectPlaying(this, BackToTitleEffectKey, false);
    }

    protected override void Awake()
    {
        base.Awake();
        // Written to the field, not the property, so nothing is signalled. With no controller in
        // the scene, null is compared with Map and gives false.
        viewVisibled = (controller ?? Scene.Active?.FindObjectOfType<GameController>(true))?.GameScene == GameScene.Map;
    }

    protected override void Update()
    {
        base.Update();
        if (!Controller.TakesKeys(GameScene.Map) || Keys is { HoldsKeys: true })
        {
            return;
        }
        // With the focus shown, Enter is left to it and Escape is still tested; when Enter clicks
        // play, Escape in the same frame is ignored.
        if (Input.GetKeyDown(Key.Enter) && Focus is not { IsShown: true } && PlayButton is { Enabled: true } play)
        {
            play.Click();
        }
        else if (Input.GetKeyDown(Key.Escape) && BackButton is { Enabled: true } back)
        {
            back.Click();
        }
    }

    protected override void OnDestroy()
    {
        setupSubscriptions.Dispose();
        subjectSceneViewVisibled.Dispose();
        base.OnDestroy();
    }

    private void ShowAfterAppearing()
    {
        SetButtonsEnabled(true);
        // If the ball is still moving or has no block under it, the buttons are only enabled, and
        // the next Operation turn shows them.
        if (PlayableField is { Turn: PuzzleTurn.Operation, Ball.BlockHereOnField: { } block })
        {
            Show(block);
        }
    }

    private void SetButtonsEnabled(bool f)
    {
        PlayButton?.SetEnable(f);
        BackButton?.SetEnable(f);
    }
}
