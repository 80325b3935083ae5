using BenchmarkDotNet.Attributes;
using Cubeway.Bench.Domain;
using Game.Domain;
using Game.View;
using R3;
using Zerin.Externals.MessagePack;
using Zerin.Logic;

namespace Cubeway.Bench.View;

/// <summary>
/// Headless frames of the puzzle field, presenters and views included, while its ball rolls on and on round a ring of
/// four blocks, a new hand as soon as the last one ends. Reports the managed bytes of a block walked once the
/// drop-in has settled.
/// </summary>
[MemoryDiagnoser]
public class FieldRollBenchmarks
{
    private const int MeasuredBlocks = 200;
    private const int FrameLimit = 60 * 60;

    private HeadlessHost host = null!;
    private PlayableField field = null!;
    private EffectParameterContainer effects = null!;
    private int crossed;
    private IDisposable? counting;

    [GlobalSetup]
    public void Setup()
    {
        StartUp.Initialize();
        var level = SteadyRollBenchmarks.RingLevel();
        host = new HeadlessHost(540, 960, 1d / 60d);
        FieldEnvironment.Reset();
        FieldEnvironment.Settings = new FieldFrameBenchmarks.QuietSettings();
        FieldEnvironment.VibrateShort = static () => { };
        FieldEnvironment.VibrateMiddle = static () => { };
        FieldEnvironment.VibrateLong = static () => { };
        var camera = host.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        FieldScene.PlaceCamera(camera, level.FieldSize.x, level.FieldSize.y, 1);
        var scene = FieldScene.Build(host.Scene);
        effects = scene.Effects;
        FieldEnvironment.EffectParameterContainer = effects;
        var repository = new FieldFrameBenchmarks.LevelsInMemory(level);
        field = new PlayableField(0.5, repository, repository);
        scene.CreatePresenter().Init(field, null);
        host.Step();
        field.LoadLevel(level.Id);
        field.StartForceAt(new Index3(0, 0, 0), Direction.Right);
        counting = GeneratedBall.OnAnyBallCrossedBlock.Subscribe(_ => crossed++);
        // Past the drop-in and a few rounds, which also fill pools and compile the loop.
        Blocks(40);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Blocks(MeasuredBlocks);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant($"// Managed bytes allocated a block walked: {(double)bytes / MeasuredBlocks:F1} ({bytes} over {MeasuredBlocks} blocks)"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        counting?.Dispose();
        field.Dispose();
        host.Dispose();
        FieldEnvironment.Reset();
    }

    [Benchmark]
    public void Frame() => Frames(1);

    private void Blocks(int count)
    {
        var until = crossed + count;
        for (var frames = 0; crossed < until; frames++)
        {
            if (frames > FrameLimit * count || field.State != PlayingState.Playing)
            {
                throw new InvalidOperationException("the ball did not keep rolling round the ring");
            }
            Frames(1);
        }
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (!effects.IsAnyEffectPlaying() && field.State == PlayingState.Playing)
            {
                if (!field.IsBallTurn)
                {
                    field.RunBall();
                }
                field.Update(1f / 60f);
            }
            host.Step();
        }
    }
}
