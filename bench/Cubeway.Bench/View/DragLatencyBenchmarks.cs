using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Domain;
using Game.UseCase;
using Game.View;
using R3;
using Zerin.Logic;

namespace Cubeway.Bench.View;

/// <summary>
/// Input latency of a block drag on the puzzle field: how many frames pass from a pointer event to the dragged block's
/// first move (the aim is the same frame), and the cost of one frame that carries a drag step.
/// </summary>
[MemoryDiagnoser]
public class DragLatencyBenchmarks
{
    private HeadlessHost host = null!;
    private PlayableField field = null!;
    private BlockPresenter block = null!;
    private Camera camera = null!;
    private FieldScene scene = null!;
    private Vector2 from;
    private Vector2 to;
    private bool forth;

    [GlobalSetup]
    public void Setup()
    {
        // A start and a goal on the back row, the dragged block alone on the front row with room to move.
        var level = new LevelData(
            "latency",
            new Index2(4, 2),
            [
                Place(BlockType.Start, Direction.Right, 0, 1),
                Place(BlockType.Goal, Direction.Left, 3, 1),
                Place(BlockType.Normal, Direction.Horizontal, 0, 0),
            ],
            null,
            null);
        host = new HeadlessHost(540, 960, 1d / 60d);
        FieldEnvironment.Reset();
        FieldEnvironment.Settings = new FieldFrameBenchmarks.QuietSettings();
        FieldEnvironment.VibrateShort = static () => { };
        camera = host.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        FieldScene.PlaceCamera(camera, 4, 2, 1);
        scene = FieldScene.Build(host.Scene);
        FieldEnvironment.EffectParameterContainer = scene.Effects;
        var repository = new FieldFrameBenchmarks.LevelsInMemory(level);
        field = new PlayableField(0.5, repository, repository);
        var presenter = scene.CreatePresenter();
        presenter.Init(field, null);
        host.Step();
        field.LoadLevel(level.Id);
        field.Start();
        host.StepUntil(() => !scene.Effects.IsAnyEffectPlaying(), 60 * 30);
        block = presenter.GetBlocksWhere(b => b.FieldIndex == new Index3(0, 0, 0)).Cast<BlockPresenter>().Single();
        from = ScreenOf(0.5, 0.5);
        to = ScreenOf(1.5, 0.5);

        host.MovePointer(from);
        host.PressPointer();
        var pressFrames = FramesUntilMoved(() => { }, nudge: true);
        var dragFrames = FramesUntilMoved(() => host.MovePointer(to), nudge: false);
        Console.WriteLine($"// Frames from the press to the block's first move: {pressFrames}; from a drag event to the next move: {dragFrames}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.ReleasePointer();
        host.Step();
        field.Dispose();
        host.Dispose();
        FieldEnvironment.Reset();
    }

    /// <summary>One frame whose pointer moved across half a cell while the block is held.</summary>
    [Benchmark]
    public void DragFrame()
    {
        forth = !forth;
        host.MovePointer(forth ? to : from);
        host.Step();
    }

    // Counts the frames, the one of the event included, until the block's scene position changes; 1 means the same frame.
    private int FramesUntilMoved(Action raise, bool nudge)
    {
        var before = block.Transform.Position;
        raise();
        if (nudge)
        {
            // The press itself places the block under the finger, which is where it already stands; a finger offset
            // of a few pixels makes that placement visible.
            block.GetComponent<Zerin.Toolkit.DraggableObject>()!.FingerOffset = new Vector2(12f, 0f);
        }
        for (var frames = 1; frames <= 60; frames++)
        {
            host.Step();
            if (block.Transform.Position != before)
            {
                return frames;
            }
        }
        return -1;
    }

    private Vector2 ScreenOf(double x, double y)
    {
        var view = scene.FieldGrid.GetViewPosFromGridPos(new Vec3(x, y, 0.5));
        var p = camera.WorldToScreenPoint(new Vector3((float)view.x, (float)view.y, (float)view.z));
        return new Vector2(p.X, p.Y);
    }

    private static PlacedBlock Place(BlockType type, Direction dir, int x, int y) =>
        new(Block.Create(type, dir, Direction.None), new Index3(x, y, 0));
}
