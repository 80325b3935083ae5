/*
 * Builds the game scene and steps it once on a headless host made and disposed within each
 * invocation, while the settings object is kept between invocations.
 */
using BenchmarkDotNet.Attributes;
using Game.UseCase;
using Game.View;
using Zerin.Data;

namespace Cubeway.Bench.Shell;

/// <summary>The in-process share of start-up: building the whole scene in code and running its first frame, without a window.</summary>
[MemoryDiagnoser]
public class SceneBuildBenchmarks
{
    private readonly Settings settings = new(new NoSlots());

    [Benchmark]
    public int BuildSceneAndFirstFrame()
    {
        ApplicationView.ResetForTests();
        using var host = new HeadlessHost(SceneValues.DesignWidth, SceneValues.DesignHeight);
        GameSceneBuilder.Build(host.Scene, new GameSceneOptions { Settings = settings, LoadSounds = false, WithStartUp = false, ClearRate = static () => 0f });
        host.Step();
        // Counted before the unload, and returned so that BenchmarkDotNet consumes the result.
        var count = host.Scene.ComponentCount;
        host.Loop.UnloadScene();
        return count;
    }

    /// <summary>
    /// Keeps nothing: a save reports success and drops the data, and a load reports failure, so the
    /// settings find no stored values.
    /// </summary>
    internal sealed class NoSlots : ISavable
    {
        public bool Save<T>(string key, T data) => true;

        public bool Load<T>(string key, out T? data)
        {
            data = default;
            return false;
        }
    }
}
