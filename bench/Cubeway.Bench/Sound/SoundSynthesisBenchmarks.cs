using BenchmarkDotNet.Attributes;
using Game.View.Sound;

namespace Cubeway.Bench.Sound;

/// <summary>Start-up cost of synthesising the game's sounds: the music loop, each effect, and every effect in turn.</summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmarks
{
    public static IEnumerable<string> Effects => SoundNames.Effects;

    [Benchmark]
    public SoundClipData Music() => SoundLibrary.Generate(SoundNames.Main);

    [Benchmark]
    public int AllEffects()
    {
        var frames = 0;
        foreach (var name in SoundNames.Effects)
        {
            frames += SoundLibrary.Generate(name).FrameCount;
        }

        return frames;
    }

    [Benchmark]
    [ArgumentsSource(nameof(Effects))]
    public SoundClipData Effect(string name) => SoundLibrary.Generate(name);
}
