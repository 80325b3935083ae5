namespace Game.View.Sound;

/// <summary>Renders the synthesised sounds on worker threads and hands each to its player on the game thread as it is ready.</summary>
public static class SoundLoader
{
    public static async Task Load(BgmPlayer bgm, SePlayer se)
    {
        // The effects are short and wanted first; the music takes longer and starts itself once it is there. Each is
        // made a clip on the worker too: turning the music's millions of samples into 16 bits takes a game frame's time.
        var music = ClipAsync(SoundNames.Main);
        var effects = SoundNames.Effects.Select(name => (name, task: ClipAsync(name))).ToArray();
        foreach (var (name, task) in effects)
        {
            var clip = await task;
            if (!se.IsDestroyed)
            {
                se.Clips[name] = clip;
            }
        }
        var track = await music;
        if (!bgm.IsDestroyed)
        {
            bgm.SetClip(SoundNames.Main, track);
        }
    }

    private static async Task<AudioClip> ClipAsync(string name)
    {
        var data = await SoundLibrary.GetAsync(name).ConfigureAwait(false);
        return await Task.Run(() =>
        {
            var clip = ToClip(data);
            if (SoundNames.Music.Contains(name))
            {
                clip.PrepareStream();
            }
            return clip;
        }).ConfigureAwait(false);
    }

    public static AudioClip ToClip(SoundClipData data) => AudioClip.Create(data.Name, data.Samples.Span, data.Channels, data.SampleRate);
}
