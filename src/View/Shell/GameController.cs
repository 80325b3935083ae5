using R3;
using Zerin.View;

namespace Game.View;

/// <summary>Switches the screen by a three-step handshake: a request to leave, the commit by the leaving view, the arrival report of the entering view.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed class GameController : BaseBehaviour
{
    private static GameController? instance;

    private readonly ReactiveProperty<GameScene> subjectGameSceneChanged = new(GameScene.Launch);
    private readonly Subject<GameScene> subjectGameSceneExited = new();
    private readonly Subject<(GameScene Previous, GameScene Current)> subjectExitTransition = new();
    private readonly Subject<GameScene> subjectTransitionEnded = new();
    private GameScene gameScene = GameScene.Launch;

    /// <summary>The cached controller while it lives, else the first one of the active scene.</summary>
    public static GameController Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed || instance.Scene != Scene.Active)
            {
                instance = Scene.Active?.FindObjectOfType<GameController>(includeInactive: true)
                    ?? throw new InvalidOperationException("The scene has no GameController.");
            }
            return instance;
        }
    }

    public EffectParameterContainer EffectParameterContainer { get; set; } = null!;

    public ShortStorage SequenceStorage { get; } = new();

    public GameScene GameScene
    {
        get => gameScene;
        set
        {
            gameScene = value;
            subjectGameSceneChanged.Value = value;
        }
    }

    /// <summary>
    /// Whether the keys pressed now belong to <paramref name="scene"/>: only the screen in front reads them, so a key
    /// never acts on a screen left behind another or not yet shown.
    /// </summary>
    public bool TakesKeys(GameScene scene) => gameScene == scene;

    /// <summary>The current screen at once, then every committed change.</summary>
    public Observable<GameScene> OnGameSceneChanged => subjectGameSceneChanged;

    public Observable<Unit> OnLaunchSceneEntered => Entered(GameScene.Launch);

    public Observable<Unit> OnTitleSceneEntered => Entered(GameScene.Title);

    public Observable<Unit> OnMapSceneEntered => Entered(GameScene.Map);

    public Observable<Unit> OnPuzzleSceneEntered => Entered(GameScene.Puzzle);

    public Observable<GameScene> OnGameSceneExited => subjectGameSceneExited;

    public Observable<Unit> OnTitleSceneExited => Exited(GameScene.Title);

    public Observable<Unit> OnMapSceneExited => Exited(GameScene.Map);

    public Observable<Unit> OnPuzzleSceneExited => Exited(GameScene.Puzzle);

    public Observable<(GameScene Previous, GameScene Current)> OnExitTransition => subjectExitTransition;

    public Observable<GameScene> OnTransitionEnded => subjectTransitionEnded;

    /// <summary>Step one: asks the current screen's view to hide and then move on to <paramref name="gameScene"/>.</summary>
    public void ExitGameSceneWithTransition(GameScene gameScene)
    {
        if (gameScene == this.gameScene)
        {
            return;
        }
        subjectExitTransition.OnNext((this.gameScene, gameScene));
    }

    /// <summary>Step two, taken by the leaving view once it has hidden: the screen changes now.</summary>
    public void EnterGameSceneWithTransition(GameScene gameScene)
    {
        if (gameScene == this.gameScene)
        {
            return;
        }
        var old = this.gameScene;
        this.gameScene = gameScene;
        subjectGameSceneExited.OnNext(old);
        subjectGameSceneChanged.Value = gameScene;
    }

    /// <summary>Step three, taken by the entering view once it has shown.</summary>
    public void EnteredGameScene(GameScene gameScene)
    {
        if (gameScene != this.gameScene)
        {
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} != {1}", gameScene, this.gameScene));
        }
        subjectTransitionEnded.OnNext(gameScene);
    }

    protected override void Awake()
    {
        instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
        subjectGameSceneChanged.Dispose();
        subjectGameSceneExited.Dispose();
        subjectExitTransition.Dispose();
        subjectTransitionEnded.Dispose();
    }

    private Observable<Unit> Entered(GameScene scene) => subjectGameSceneChanged.Where(scene, static (s, wanted) => s == wanted).AsUnitObservable();

    private Observable<Unit> Exited(GameScene scene) => subjectGameSceneExited.Where(scene, static (s, wanted) => s == wanted).AsUnitObservable();
}
