using Game.UseCase;
using Zerin.Engine;

namespace Game.View.Tests.Support;

/// <summary>The game's whole scene on a headless host, with settings in memory and recording stand-ins for the title and vibration services.</summary>
internal sealed class SceneFixture : IDisposable
{
    public SceneFixture(float clearRate = 0.5f, bool withStartUp = false, Action<ApplicationView>? configureStartUp = null, bool soundOn = true)
    {
        ApplicationView.ResetForTests();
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
            Vibrate = Vibrate,
            ClearRate = () => ClearRate,
            LoadSounds = false,
            WithStartUp = withStartUp,
            ConfigureStartUp = configureStartUp,
            Quit = () => QuitCount++,
        });
        SilentClips.Fill(Parts.BgmPlayer, Parts.SePlayer);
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
    }
}
