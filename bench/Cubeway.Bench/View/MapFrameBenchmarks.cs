/*
 * Assembles the world map by hand on a headless host, from temporary databases up to camera rig
 * and presenters, and scrolls it while counting allocated bytes. Setup installs the databases,
 * creates the puzzle and map logic, wires the scene, enters the map and derives the scroll range
 * from the first and last level blocks. Frames then moves the rig one step and steps the host,
 * both for the warm-up and printed scroll and for the Frame benchmark, which carries on from
 * wherever the camera stands. Setup replaces static state in the installers, paths and
 * FieldEnvironment, and Cleanup puts it back and deletes the directory.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Game.View;
using Master;
using R3;
using Zerin.Remote;
using Zerin.Toolkit;
using Zerin.Externals.MessagePack;

namespace Cubeway.Bench.View;

/// <summary>
/// One headless frame of the world map of the packed content while its camera scrolls from the first level to the
/// last and back: the map screen's logic steps, the ball steered after the camera, every block drawn by the field's
/// presenters. Reports the managed bytes of a whole scroll.
/// </summary>
[MemoryDiagnoser]
public class MapFrameBenchmarks
{
    private const float FrameSeconds = 1f / 60f;
    /// <summary>
    /// In world units: 0.25 a frame at 60 frames a second scrolls 15 units a second.
    /// </summary>
    private const float ScrollPerFrame = 0.25f;

    /// <summary>
    /// The fresh GUID gives each instance its own directory, so runs do not meet each other's files
    /// and Cleanup can delete it whole.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "cubeway-map-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost host = null!;
    private Map map = null!;
    private Puzzle puzzle = null!;
    private MapCameraController rig = null!;
    private IRemoteService remote = null!;
    /// <summary>
    /// Look-at range, filled in by Setup; Frames must not run before that.
    /// </summary>
    private float minX;
    private float maxX;
    /// <summary>
    /// Either 1 or -1, and kept between calls, so single-frame benchmark calls together make one
    /// continuous scroll.
    /// </summary>
    private float direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        StartUp.Initialize();
        Directory.CreateDirectory(directory);
        // Redirected before the databases are installed and lifted again with null in Cleanup.
        ApplicationPaths.OverridePersistentDataPath(directory);
        // The master database is handed its content as bytes read from the source tree, with a
        // path in the temporary directory beside it; the user database is given just a path.
        MemoryDatabaseInstaller.Install(
            new MemoryDatabaseWrapper(new MemoryDatabase(File.ReadAllBytes(FindMasterFile())), [Path.Combine(directory, "master.bytes")], MemoryDatabaseInstaller.Type.Master),
            new MemoryDatabaseWrapper([MemoryDatabaseInstaller.DefaultUserFilePath], MemoryDatabaseInstaller.Type.User));
        GameInstaller.Reset();
        host = new HeadlessHost(540, 960, FrameSeconds);
        FieldEnvironment.Reset();
        FieldEnvironment.VibrateShort = static () => { };
        FieldEnvironment.VibrateMiddle = static () => { };
        FieldEnvironment.VibrateLong = static () => { };

        remote = new EmbeddedRemoteService(directory);
        // Reads the statistics repository from GameInstaller, so this has to come after the
        // install and reset above.
        var auth = new UserAuth(new Auth(remote, ObservableSystem.DefaultFrameProvider), ObservableSystem.DefaultFrameProvider, GameInstaller.PlayStatisticsRepository);
        puzzle = new Puzzle();
        map = new Map(puzzle, auth, new NoAnalytics(), ObservableSystem.DefaultTimeProvider);

        var scene = host.Scene;
        var controller = scene.CreateObject("GameController").AddComponent<GameController>();
        var field = FieldScene.Build(scene);
        controller.EffectParameterContainer = field.Effects;
        FieldEnvironment.EffectParameterContainer = field.Effects;
        // These are lambdas because the answers change later: the map has no field until
        // LoadFirstField, and the scene becomes Map at the end of Setup.
        FieldEnvironment.IsMapScene = () => controller.GameScene == GameScene.Map;
        FieldEnvironment.MapField = () => map.MapField;

        var camera = scene.CreateObject("MapCamera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 9f, -9f), Rotations.Euler(45f, 0f, 0f));
        FieldEnvironment.MainCamera = () => camera;
        var swipe = scene.CreateObject("MapSwipeX").AddComponent<SwipeValue>();
        swipe.Overlap = Overlap.Bounce;
        swipe.BounceValue = 2f;
        rig = scene.CreateObject("MapRig").AddComponent<MapCameraController>();
        rig.TargetCamera = camera;
        rig.SwipeValueX = swipe;
        rig.DistanceToLookAt = 12f;

        var presenter = scene.CreateObject("MapPresenter").AddComponent<MapPresenter>();
        presenter.UseCase = map;
        // Answers false at once, so the map screen runs without an upload.
        presenter.UploadUserData = static () => Task.FromResult(false);
        // The factory gives the presenter the same map, puzzle and rig that the benchmark holds,
        // so the camera moved in Frames is the one the map screen works with.
        presenter.MapFieldTemplate = new Template<MapFieldPresenter>("MapField", o =>
        {
            var p = o.AddComponent<MapFieldPresenter>();
            p.FieldPresenter = field.CreatePresenter(o.Transform);
            p.UseCase = map;
            p.PuzzleUseCase = puzzle;
            p.CameraController = rig;
            return p;
        });
        // The presenter gets one step before the field is loaded, and presenter.MapField is read
        // below with no step in between, so keep this order.
        host.Step();
        map.LoadFirstField();
        map.StartAtFirstLevel();
        controller.ExitGameSceneWithTransition(GameScene.Map);
        controller.EnterGameSceneWithTransition(GameScene.Map);

        // The first and last listed levels are taken as the left and right ends. The list must not
        // be empty, and minX must not exceed maxX, or Math.Clamp in Frames throws.
        var levels = map.MapField!.GetBlocksByType(BlockType.MapLevel);
        var grid = presenter.MapField!.FieldGrid;
        minX = (float)grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(levels[0].FieldIndex)).x;
        maxX = (float)grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(levels[^1].FieldIndex)).x;
        Console.WriteLine($"// Map of {levels.Count} levels, {map.MapField.GetAllBlocks.Count} blocks, look-at x from {minX} to {maxX}");

        // Past the drop-in of the map's blocks and ball; the first frames also JIT the loop.
        Frames(400);
        // There and back over the range, rounded up to whole frames: a range of 50 units gives 2 *
        // 50 / 0.25 = 400 frames.
        var scrollFrames = (int)Math.Ceiling(2f * (maxX - minX) / ScrollPerFrame);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(scrollFrames);
        Console.WriteLine($"// Managed bytes allocated over one scroll end to end and back ({scrollFrames} frames): {GC.GetAllocatedBytesForCurrentThread() - before}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, while the map and puzzle its components use still exist. The
        // directory goes last, after the remote service opened on it has been disposed.
        host.Dispose();
        map.Dispose();
        puzzle.Dispose();
        FieldEnvironment.Reset();
        GameInstaller.Reset();
        MemoryDatabaseInstaller.Reset();
        ApplicationPaths.OverridePersistentDataPath(null);
        (remote as IDisposable)?.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark]
    public void Frame() => Frames(1);

    /// <summary>
    /// Makes no call to the map logic itself; whatever the map does in a frame is driven from
    /// inside host.Step.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The whole map is in reach here, as it is once every level has been cleared.
            rig.ChangeLimitX(minX, maxX);
            var x = rig.CurrentLookAtX + (direction * ScrollPerFrame);
            // Turns round at either end, and the clamp below keeps the overshoot out. With maxX 50
            // and the look-at at 49.9, x is 50.15: the direction flips, the camera lands on 50,
            // and the next frame gives 49.75, which does not flip it back.
            if (x >= maxX || x <= minX)
            {
                direction = -direction;
            }
            rig.LookAtInstant(new Vector3(Math.Clamp(x, minX, maxX), rig.CurrentLookAtY, rig.CurrentLookAtZ));
            host.Step();
        }
    }

    /// <summary>
    /// Also used by the map's window benchmark. It tries the same relative path under the output
    /// directory and then under its parents, and throws once the root has been passed.
    /// </summary>
    internal static string FindMasterFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Game", "Resources", "MasterData", "master.bytes");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("the packed master data was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Map takes an analytics sink in its constructor; this one drops the events, so they add no
    /// work to the measured frames.
    /// </summary>
    private sealed class NoAnalytics : IAnalytics
    {
        public void LevelEntered(string levelId)
        {
        }

        public void LevelCleared(string levelId, int hands)
        {
        }

        public void LevelQuited(string levelId)
        {
        }

        public void LevelRetried(string levelId)
        {
        }
    }
}
