using Game.Application;
using Game.UseCase;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>The first component of the scene: signs in, prepares storage and the world map, then leaves the launch screen for the title.</summary>
public sealed class ApplicationView : BaseBehaviour
{
    private ITitle? title;
    private IMap? map;
    private static ApplicationView? instance;
    private static int runCount;

    public static ApplicationView? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>Components created since the process started.</summary>
    public static int RunCount => runCount;

    public static bool FirstLaunch => runCount < 2;

    public Func<Task> SignIn { get; set; } = static () => UserAuth.Instance.SignIn();

    public Func<Task> InitializeNetworkStorage { get; set; } = static () => NetworkStorage.Instance.Initialize();

    public Action InitializeLocalStorage { get; set; } = static () => LocalStorage.Instance.Initialize();

    public Func<Task> SaveUserData { get; set; } = static () => NetworkStorage.Instance.SaveUserData();

    public IMap Map
    {
        get => map ??= Game.UseCase.Map.Instance;
        set => map = value;
    }

    public ITitle Title
    {
        get => title ??= Game.UseCase.Title.Instance;
        set => title = value;
    }

    public GameController? Controller { get; set; }

    /// <summary>The prepare routine started at creation; for hosts and tests that want to watch it end.</summary>
    public Task? Preparing { get; private set; }

    /// <summary>True while start-up waits for the sign-in, which may go over the network; the launch screen says so.</summary>
    public bool IsSigningIn { get; private set; }

    /// <summary>The error that ended <see cref="Prepare"/>, if one did.</summary>
    public Exception? PrepareError { get; private set; }

    /// <summary>Forgets the count and the surviving instance (tests that build the scene again).</summary>
    public static void ResetForTests()
    {
        instance = null;
        runCount = 0;
    }

    public async Task Prepare()
    {
        var controller = Controller ?? GameController.Instance;
        if (FirstLaunch)
        {
            // The engine tracks a single pointer already: the mouse, or the first touch.
            IsSigningIn = true;
            try
            {
                await SignIn();
            }
            finally
            {
                IsSigningIn = false;
            }

            await InitializeNetworkStorage();
            InitializeLocalStorage();
            await FrameTasks.DelayFrames(3, DestroyCancellationToken);
        }
        Map.LoadFirstFieldAndStart();
        if (controller.GameScene == GameScene.Map)
        {
            Title.GameStart();
        }
        controller.OnMapSceneEntered.Subscribe(this, static (_, self) => self.SaveUserData().Forget()).AddTo(this);
        Logger.Info("OnLaunch completed");
        await FrameTasks.Delay(1.0, cancellationToken: DestroyCancellationToken);
        if (controller.GameScene == GameScene.Launch)
        {
            controller.ExitGameSceneWithTransition(GameScene.Title);
        }
    }

    protected override void Awake()
    {
        runCount++;
        if (instance is { IsDestroyed: false } && instance != this)
        {
            Logger.Warning("singleton instance is already exists! " + Name + " will be destroyed");
            GameObject.Destroy(GameObject);
        }
        else
        {
            // One scene serves the whole run, so surviving later scene loads needs nothing more than the cache.
            instance = this;
        }
        Preparing = RunPrepare();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private async Task RunPrepare()
    {
        try
        {
            await Prepare();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            // The routine ends at the failing step and the launch screen stays; the error goes to the log.
            PrepareError = e;
            EngineLog.Report(e);
        }
    }
}
