using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Engine;
using Zerin.Engine.Tasks;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The map screen's play and back buttons: shown beside the level under the ball when the ball stands still, play
/// opens that level and back returns to the title; Enter and Escape do the same on a desktop.
/// </summary>
public sealed class MapUiView : BaseBehaviour
{
    public const string PlayEffectKey = "Play";
    public const string BackToTitleEffectKey = "BackToTitle";

    private readonly Subject<bool> subjectSceneViewVisibled = new();
    private readonly CompositeDisposable setupSubscriptions = new();
    private bool viewVisibled;
    private IMap? useCase;
    private IMapScreenFlow? flow;

    public MapButtonBlock? PlayButton { get; set; }

    public MapButtonBlock? BackButton { get; set; }

    public string? LevelId { get; private set; }

    public MapFieldPresenter? MapFieldPresenter { get; private set; }

    public IMap UseCase
    {
        get => useCase ??= Game.UseCase.Map.Instance;
        set => useCase = value;
    }

    public IMapScreenFlow Flow
    {
        get => flow ?? MapScreenFlow.Current;
        set => flow = value;
    }

    public static EffectParameterContainer EffectParameterContainer => FieldEnvironment.EffectParameterContainer;

    public IPlayableField? PlayableField => MapFieldPresenter?.PlayableField;

    public IFieldGrid? FieldGrid => MapFieldPresenter?.FieldGrid;

    public bool ViewVisibled
    {
        get => viewVisibled;
        set
        {
            viewVisibled = value;
            subjectSceneViewVisibled.OnNext(value);
        }
    }

    public Observable<bool> OnSceneViewVisibled => subjectSceneViewVisibled;

    public void Setup(MapFieldPresenter mapFieldPresenter)
    {
        ArgumentNullException.ThrowIfNull(mapFieldPresenter);
        setupSubscriptions.Clear();
        MapFieldPresenter = mapFieldPresenter;
        ViewVisibled = false;
        var flow = Flow;
        var field = mapFieldPresenter.PlayableField ?? throw new InvalidOperationException("地図のフィールドがありません");

        flow.OnMapSceneEntered.Subscribe(this, static (_, self) => self.Hide()).AddTo(setupSubscriptions);
        flow.OnMapSceneExited.Subscribe(this, static (_, self) => self.ViewVisibled = false).AddTo(setupSubscriptions);
        var headingToMap = flow.OnExitTransitionHeadingToMap.Share();

        EffectParameterContainer.OnEffectPlayEnded
            .Where(this, static (e, self) => self.Flow.IsMapScene && e.Owner is BallSphereView view && view.Domain is { } ball && ball == self.PlayableField?.Ball)
            .Subscribe(this, static (_, self) => self.ViewVisibled = true)
            .AddTo(setupSubscriptions);

        OnSceneViewVisibled.DelayFrame(1)
            .CombineLatest(headingToMap, static (visible, toMap) => visible && toMap)
            .Where(static both => both)
            .Subscribe(this, static (_, self) => self.ShowAfterAppearing())
            .AddTo(setupSubscriptions);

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
        var effects = EffectParameterContainer;
        effects.MarkAsEffectPlaying(this, PlayEffectKey, true);
        try
        {
            SetButtonsEnabled(false);
            Hide();
            UseCase.PlayLevel(LevelId ?? throw new InvalidOperationException("地図のボールはまだレベルに着いていません"));
            await FrameTasks.Delay(effects.BallDisappearDuration, cancellationToken: DestroyCancellationToken);
            Flow.ExitToPuzzle();
        }
        finally
        {
            effects.MarkAsEffectPlaying(this, PlayEffectKey, false);
        }
    }

    public void BackToTitle()
    {
        var effects = EffectParameterContainer;
        effects.MarkAsEffectPlaying(this, BackToTitleEffectKey, true);
        SetButtonsEnabled(false);
        Flow.ExitToTitle();
        effects.MarkAsEffectPlaying(this, BackToTitleEffectKey, false);
    }

    protected override void Awake()
    {
        base.Awake();
        viewVisibled = MapScreenFlow.IsSet && MapScreenFlow.Current.IsMapScene;
    }

    protected override void Update()
    {
        base.Update();
        if (Input.GetKeyDown(Key.Enter) && PlayButton is { Enabled: true } play)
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
