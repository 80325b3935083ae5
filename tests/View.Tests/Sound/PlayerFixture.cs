/*
 * Builds a small sound scene that the player tests share: a music player and an effect player that
 * follow the same settings. Both get their settings, sources and clips before the host takes its
 * first step, so a test starts with players that are ready to use.
 */
using Game.UseCase;
using Game.View.Tests.Support;

namespace Game.View.Tests.Sound;

/// <summary>Both players on a headless host, with in-memory settings and quiet one-second clips.</summary>
internal sealed class PlayerFixture : IDisposable
{
    public PlayerFixture()
    {
        Host = new HeadlessHost();
        Settings = new Settings(new MemorySavable());
        var obj = Host.Scene.CreateObject("Sound");
        Bgm = obj.AddComponent<BgmPlayer>();
        Bgm.Settings = Settings;
        var music = Host.Scene.CreateObject("Music", obj.Transform).AddComponent<AudioSource>();
        // Music loops, so a test can run the clock past the end of the short clip and still find
        // the track playing.
        music.Loop = true;
        Bgm.Source = music;
        Se = obj.AddComponent<SePlayer>();
        Se.Settings = Settings;
        Se.DefaultSource = Host.Scene.CreateObject("Template", obj.Transform).AddComponent<AudioSource>();
        SilentClips.Fill(Bgm, Se);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Settings Settings { get; }

    public BgmPlayer Bgm { get; }

    public SePlayer Se { get; }

    public void Dispose()
    {
        Host.Loop.UnloadScene();
        Host.Dispose();
    }
}
