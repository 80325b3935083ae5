using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Cubeway.Bench.Engine;

/// <summary>
/// One headless frame of a puzzle-sized scene: a 6 × 6 × 6 field of blocks and its reflection below the floor
/// (432 objects), each moved by an endless tween. The aim is no managed allocation in a steady frame.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private const int FieldSize = 6;
    private const int MeasuredFrames = 600;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        BuildScene(host);
        // Warm up: first frames start components, fill the tween pool and JIT the loop.
        host.Step(120);
        var allocated = MeasureAllocatedBytes(host, MeasuredFrames);
        Console.WriteLine($"// Managed bytes allocated over {MeasuredFrames} steady frames: {allocated}");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>Bytes this thread allocates while the host runs the given number of frames.</summary>
    public static long MeasureAllocatedBytes(HeadlessHost host, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public static void BuildScene(HeadlessHost host)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3f, 8f, -6f);
        camera.Transform.LookAt(new Vector3(3f, 0f, 3f));
        var field = new GameObject("field").Transform;
        var mirror = new GameObject("reflection").Transform;
        mirror.LocalScale = new Vector3(1f, -1f, 1f);
        for (var x = 0; x < FieldSize; x++)
        {
            for (var y = 0; y < FieldSize; y++)
            {
                for (var z = 0; z < FieldSize; z++)
                {
                    AddBlock(host, field, x, y, z);
                    AddBlock(host, mirror, x, y, z);
                }
            }
        }
    }

    private static void AddBlock(HeadlessHost host, Transform parent, int x, int y, int z)
    {
        var block = host.Scene.CreateObject($"block {x} {y} {z}", parent);
        block.AddComponent<BoxCollider>();
        var rest = new Vector3(x + 0.5f, z + 0.5f, y + 0.5f);
        block.Transform.LocalPosition = rest;
        block.Transform.TweenLocalPosition(rest + new Vector3(0f, 0.25f, 0f), 0.5f + (0.01f * (x + y + z)))
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);
    }
}
