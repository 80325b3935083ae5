namespace Game.View.Sound;

/// <summary>Every sound of the game, synthesised on first request and kept for the life of the process.</summary>
public static class SoundLibrary
{
    public const int SampleRate = 44100;

    private static readonly Dictionary<string, SoundClipData> cache = [];

    /// <summary>The clip of <paramref name="name"/>, rendered on the first call and shared afterwards.</summary>
    public static SoundClipData Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!cache.TryGetValue(name, out var clip))
        {
            clip = Generate(name);
            cache[name] = clip;
        }

        return clip;
    }

    /// <summary>Renders a fresh clip of <paramref name="name"/>, bypassing the cache; the result is the same every time.</summary>
    public static SoundClipData Generate(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == SoundNames.Main)
        {
            return new SoundClipData(name, SampleRate, 1, MainTheme.Render(), loop: true);
        }

        return new SoundClipData(name, SampleRate, 1, SoundEffects.Render(name), loop: false);
    }
}
