using System.Diagnostics;
using Cubeway.Bench.Engine;
using Game.View;

namespace Cubeway.Bench.View;

/// <summary>
/// The shared frame of the game's window benchmarks: a window of the game's design size with vsync off, rounds of the
/// game's frames each followed by as many frames of the bare raylib loop in the same window, and the printed figures.
/// </summary>
internal static class GameWindowRounds
{
    public readonly record struct Result(double Fps, double BareFps, long Allocated, int Frames)
    {
        public double BytesPerFrame => (double)Allocated / Frames;
    }

    /// <summary>The window the game opens, without vsync, sound or resizing; antialiasing off for lighter graphics, as in the game.</summary>
    public static WindowSettings Window(string title, bool lighter) => new()
    {
        Title = title,
        Width = SceneValues.DesignWidth,
        Height = SceneValues.DesignHeight,
        VSync = false,
        Antialiasing = !lighter,
        Resizable = false,
        HighDpi = false,
        Audio = false,
    };

    /// <summary>Runs <paramref name="rounds"/> rounds of <paramref name="frames"/> frames of <paramref name="run"/>, each beside the bare loop.</summary>
    public static Result Measure(Action<int> run, int frames, int rounds)
    {
        using var bare = new WindowFrameBenchmark.BareLoop(WindowFrameBenchmark.Cube());
        bare.Run(60);
        double seconds = 0, bareSeconds = 0;
        long allocated = 0;
        for (var round = 0; round < rounds; round++)
        {
            // A timestamp rather than a stopwatch object, so the count holds only the frames' own allocations.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            run(frames);
            seconds += Stopwatch.GetElapsedTime(started).TotalSeconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            bareSeconds += bare.Run(frames);
        }
        var total = frames * rounds;
        return new Result(total / seconds, total / bareSeconds, allocated, total);
    }

    /// <summary>Runs rounds of <paramref name="run"/> and of <paramref name="bare"/> (which returns its seconds) in turn, as many frames each.</summary>
    public static Result MeasureAgainst(Action<int> run, Func<int, double> bare, int frames, int rounds)
    {
        bare(Math.Min(frames, 60));
        double seconds = 0, bareSeconds = 0;
        long allocated = 0;
        for (var round = 0; round < rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            run(frames);
            seconds += Stopwatch.GetElapsedTime(started).TotalSeconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            bareSeconds += bare(frames);
        }
        var total = frames * rounds;
        return new Result(total / seconds, total / bareSeconds, allocated, total);
    }

    public static void Print(string name, string what, Result result)
    {
        Console.WriteLine(FormattableString.Invariant($"{name}: {what} {result.Fps:F1} frames/s ({1000d / result.Fps:F3} ms a frame)"));
        Console.WriteLine(FormattableString.Invariant($"{name}: bare raylib loop {result.BareFps:F1} frames/s ({1000d / result.BareFps:F3} ms a frame)"));
        Console.WriteLine(FormattableString.Invariant($"{name}: ratio {what}/bare {result.Fps / result.BareFps:F3}"));
        Console.WriteLine(FormattableString.Invariant($"{name}: managed allocation {result.BytesPerFrame:F1} bytes a frame ({result.Allocated} over {result.Frames} frames; limit 0)"));
    }
}
