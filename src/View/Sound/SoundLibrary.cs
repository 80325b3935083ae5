using System.Collections.Concurrent;

namespace Game.View.Sound;

/// <summary>Every sound of the game, synthesised on first request and kept for the life of the process.</summary>
/// <remarks>
/// The effects take a few milliseconds each; the music takes a noticeable fraction of a second, so a screen that
/// wants it at start-up asks for it with <see cref="GetAsync"/> and starts playing when the task completes, and
/// <see cref="PrepareAsync"/> renders the effects ahead of their first use.
/// A clip is rendered once even when the main thread and a worker ask for it at the same time.
/// </remarks>
public static class SoundLibrary
{
    public const int SampleRate = 44100;

    private static readonly ConcurrentDictionary<string, Lazy<SoundClipData>> cache = new(StringComparer.Ordinal);

    /// <summary>The clip of <paramref name="name"/>, rendered on this thread if no one has rendered it yet.</summary>
    public static SoundClipData Get(string name) => Entry(name).Value;

    /// <summary>The clip of <paramref name="name"/>, rendered on a worker thread unless it is ready already.</summary>
    public static Task<SoundClipData> GetAsync(string name)
    {
        var entry = Entry(name);
        return entry.IsValueCreated ? Task.FromResult(entry.Value) : Task.Run(() => entry.Value);
    }

    /// <summary>Renders every named clip (all of them when <paramref name="names"/> is omitted) on worker threads, side by side.</summary>
    public static Task PrepareAsync(IEnumerable<string>? names = null)
    {
        var entries = (names ?? SoundNames.All).Select(Entry).ToArray();
        return Task.WhenAll(entries.Select(entry => entry.IsValueCreated ? Task.CompletedTask : Task.Run(() => entry.Value)));
    }

    /// <summary>Whether <see cref="Get"/> would return at once.</summary>
    public static bool IsReady(string name) => Entry(name).IsValueCreated;

    /// <summary>Renders a fresh clip of <paramref name="name"/>, bypassing the cache; the result is the same every time.</summary>
    public static SoundClipData Generate(string name)
    {
        CheckKnown(name);
        if (name == SoundNames.Main)
        {
            return new SoundClipData(name, SampleRate, 1, MainTheme.Render(), loop: true);
        }

        return new SoundClipData(name, SampleRate, 1, SoundEffects.Render(name), loop: false);
    }

    private static Lazy<SoundClipData> Entry(string name)
    {
        // Checked before the cache, so an unknown name leaves no failed entry behind.
        CheckKnown(name);
        return cache.GetOrAdd(name, static key => new Lazy<SoundClipData>(() => Generate(key)));
    }

    private static void CheckKnown(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!SoundNames.All.Contains(name, StringComparer.Ordinal))
        {
            throw new KeyNotFoundException($"No sound is named \"{name}\".");
        }
    }
}
