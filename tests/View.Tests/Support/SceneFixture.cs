using Cubeway.Tests.Support;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Game.View.Tests.MapField;
using Master;
using Zerin.Externals.MessagePack;

namespace Game.View.Tests.Support;

/// <summary>
/// The game's whole scene on a headless host, with settings in memory, recording stand-ins for the title and vibration
/// services, and the packed content in a fresh data folder for the map and puzzle screens.
/// </summary>
internal sealed class SceneFixture : IDisposable
{
    private readonly TemporaryDirectory directory = new();

    public SceneFixture(float clearRate = 0.5f, bool withStartUp = false, Action<ApplicationView>? configureStartUp = null, bool soundOn = true)
    {
        ApplicationView.ResetForTests();
        ApplicationPaths.OverridePersistentDataPath(directory.Path);
        MemoryDatabaseInstaller.Install(
            new MemoryDatabaseWrapper(new MemoryDatabase(MapStage.PackedContent()), [directory["master.bytes"]], MemoryDatabaseInstaller.Type.Master),
            new MemoryDatabaseWrapper([MemoryDatabaseInstaller.DefaultUserFilePath], MemoryDatabaseInstaller.Type.User));
        GameInstaller.Reset();
        Map.ResetInstance();
        Puzzle.ResetInstance();
        FieldEnvironment.Reset();
        Host = new HeadlessHost(SceneValues.DesignWidth, SceneValues.DesignHeight);
        Settings = new Settings(new MemorySavable());
        if (!soundOn)
        {
            Settings.EnableSound(false);
        }
        ClearRate = clearRate;
        Parts = GameSceneBuilder.Build(Host.Scene, new GameSceneOptions
        {
            Settings = Settings,
            Title = Title,
            Links = new TitleLinks
            {
                Store = "https://cubeway.example/store",
                MoreGames = "https://cubeway.example/games",
                PrivacyPolicy = "https://cubeway.example/privacy",
                Terms = "https://cubeway.example/terms",
            },
            Vibrate = Vibrate,
            ClearRate = () => ClearRate,
            LoadSounds = false,
            WithStartUp = withStartUp,
            ConfigureStartUp = configureStartUp,
            Quit = () => QuitCount++,
        });
        SilentClips.Fill(Parts.BgmPlayer, Parts.SePlayer);
        if (!withStartUp)
        {
            // The puzzle screen presents the puzzle's empty first field at once, and its start-up wait runs on the
            // launch screen; the start-up tests watch that screen from its first frame.
            Host.Step();
            Assert.True(Host.StepUntil(() => !Parts.Effects.IsAnyEffectPlaying(), 600));
        }
    }

    public HeadlessHost Host { get; }

    public Settings Settings { get; }

    public RecordingTitle Title { get; } = new();

    public RecordingVibrate Vibrate { get; } = new();

    public float ClearRate { get; set; }

    public int QuitCount { get; private set; }

    public GameSceneParts Parts { get; }

    public GameController Controller => Parts.Controller;

    /// <summary>Runs the launch screen's exit and the title's entry until the title reports its arrival.</summary>
    public void GoToTitle()
    {
        Host.Step();
        Controller.ExitGameSceneWithTransition(GameScene.Title);
        Assert.True(Host.StepUntil(() => Controller.GameScene == GameScene.Title && !Parts.Effects.IsAnyEffectPlaying() && Parts.TitleView.IsShowing, 600));
        Host.AdvanceSeconds(0.5);
    }

    public void Dispose()
    {
        Host.Loop.UnloadScene();
        Host.Dispose();
        Map.ResetInstance();
        Puzzle.ResetInstance();
        FieldEnvironment.Reset();
        GameInstaller.Reset();
        MemoryDatabaseInstaller.Reset();
        ApplicationPaths.OverridePersistentDataPath(null);
        directory.Dispose();
    }
}
