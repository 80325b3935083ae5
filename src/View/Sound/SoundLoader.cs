using Zerin.Engine;

namespace Game.View.Sound;

/// <summary>Renders the synthesised sounds on worker threads and hands each to its player on the game thread as it is ready.</summary>
public static class SoundLoader
{
    public static async Task Load(BgmPlayer bgm, SePlayer se)
    {
        // The effects are short and wanted first; the music takes longer and starts itself once it is there.
        var music = SoundLibrary.GetAsync(SoundNames.Main);
        var effects = SoundNames.Effects.Select(name => (name, task: SoundLibrary.GetAsync(name))).ToArray();
        foreach (var (name, task) in effects)
        {
            var data = await task;
            if (!se.IsDestroyed)
            {
                se.Clips[name] = ToClip(data);
            }
        }
        var track = await music;
        if (!bgm.IsDestroyed)
        {
            bgm.SetClip(SoundNames.Main, ToClip(track));
        }
    }

    public static AudioClip ToClip(SoundClipData data) => AudioClip.Create(data.Name, data.Samples.Span, data.Channels, data.SampleRate);
}
