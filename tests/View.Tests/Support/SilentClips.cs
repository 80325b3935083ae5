using Game.View.Sound;

namespace Game.View.Tests.Support;

/// <summary>Quiet stand-ins for the synthesised sounds, each a second long, for tests that only watch the players.</summary>
internal static class SilentClips
{
    public static AudioClip Make(string name, float seconds = 1f) => AudioClip.Create(name, new float[(int)(44100 * seconds)], 1, 44100);

    public static void Fill(BgmPlayer bgm, SePlayer se)
    {
        foreach (var name in SoundNames.Music)
        {
            bgm.Clips[name] = Make(name, 5f);
        }
        foreach (var name in SoundNames.Effects)
        {
            se.Clips[name] = Make(name);
        }
    }
}
