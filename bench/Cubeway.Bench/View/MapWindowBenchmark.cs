using System.Numerics;
using Cubeway.Bench.Shell;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Game.View;
using Master;
using Zerin.Engine;
using Zerin.Externals.MessagePack;

namespace Cubeway.Bench.View;

/// <summary>
/// Frames a second of the world map of the packed content, the whole game scene built as the game builds it, in a window
/// of the game's design size while the map camera scrolls from the first level to the last and back; standard graphics
/// and lighter graphics (the latter in a second process, as the window's antialiasing is chosen when it opens), beside
/// the bare raylib loop of the window benchmark in the same window; and the managed bytes a scrolling frame allocates.
/// Run with `dotnet run -c Release --project bench/Cubeway.Bench -- --map-fps [frames]`.
/// </summary>
public static class MapWindowBenchmark
{
    private const int Rounds = 3;
    private const int WarmUpFrames = 240;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Frames of one scroll from end to end and back.
        var frames = 300;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--map-fps" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 2)
            {
                frames = n;
            }
        }
        var lighter = LighterGraphicsRun.IsAsked(args);
        var directory = Path.Combine(Path.GetTempPath(), "cubeway-map-window-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Measure(frames, lighter, directory);
        }
        finally
        {
            ApplicationPaths.OverridePersistentDataPath(null);
            Directory.Delete(directory, recursive: true);
        }
        return lighter ? 0 : LighterGraphicsRun.Start("--map-fps", frames);
    }

    private static void Measure(int frames, bool lighter, string directory)
    {
        StartUp.Initialize();
        Directory.CreateDirectory(directory);
        ApplicationPaths.OverridePersistentDataPath(directory);
        MemoryDatabaseInstaller.Install(
            new MemoryDatabaseWrapper(new MemoryDatabase(File.ReadAllBytes(MapFrameBenchmarks.FindMasterFile())), [Path.Combine(directory, "master.bytes")], MemoryDatabaseInstaller.Type.Master),
            new MemoryDatabaseWrapper([MemoryDatabaseInstaller.DefaultUserFilePath], MemoryDatabaseInstaller.Type.User));
        GameInstaller.Reset();
        Map.ResetInstance();
        Puzzle.ResetInstance();
        ApplicationView.ResetForTests();

        var settings = new Settings(new SceneBuildBenchmarks.NoSlots());
        settings.EnableSound(false);
        settings.EnableVibration(false);
        settings.GraphicLighten(lighter);
        var name = lighter ? "lighter graphics" : "standard graphics";
        using var host = new WindowHost(GameWindowRounds.Window("Map frame benchmark", lighter));
        FieldEnvironment.Reset();
        FieldEnvironment.Settings = settings;
        var parts = GameSceneBuilder.Build(host.Scene, new GameSceneOptions
        {
            Settings = settings,
            LoadSounds = false,
            WithStartUp = false,
            ClearRate = static () => 0f,
        });
        var controller = parts.Controller;
        var effects = parts.Effects;

        // As the start-up routine and the title's start button do, without the sign-in and the uploads.
        host.Frame();
        Map.Instance.LoadFirstField();
        Map.Instance.StartAtFirstLevel();
        controller.ExitGameSceneWithTransition(GameScene.Title);
        FramesUntil(host, () => controller.GameScene == GameScene.Title && parts.TitleView.IsShowing && !effects.IsAnyEffectPlaying(), "the title screen");
        parts.TitlePresenter.GameStart();
        FramesUntil(host, () => controller.GameScene == GameScene.Map && !effects.IsAnyEffectPlaying() && parts.Map.Presenter.MapField is { CameraSetupDone: true }, "the map screen");

        var mapField = Map.Instance.MapField ?? throw new InvalidOperationException("The map has no field.");
        var levels = mapField.GetBlocksByType(BlockType.MapLevel);
        var grid = parts.Map.Presenter.MapField!.FieldGrid;
        var minX = (float)grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(levels[0].FieldIndex)).x;
        var maxX = (float)grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(levels[^1].FieldIndex)).x;
        var scroll = new Scroll(parts.Environment.MapCameraController!, minX, maxX, 2f * (maxX - minX) / frames);

        // The first scrolling frames also fill pools, draw every label once and compile the loop.
        scroll.Frames(host, WarmUpFrames);
        var result = GameWindowRounds.Measure(count => scroll.Frames(host, count), frames, Rounds);
        Console.WriteLine(FormattableString.Invariant(
            $"map {Map.Instance.LoadedData.Id}: {levels.Count} levels, {mapField.GetAllBlocks.Count} blocks, look-at x from {minX} to {maxX} and back in {frames} frames, window {SceneValues.DesignWidth} x {SceneValues.DesignHeight}"));
        Console.WriteLine(FormattableString.Invariant($"{name}: renderers drawn per frame {host.Renderer.LastDrawCount}, skipped out of view {host.Renderer.LastCulledCount} (the last one)"));
        GameWindowRounds.Print(name, "map", result);

        host.Loop.UnloadScene();
        FieldEnvironment.Reset();
        Map.ResetInstance();
        Puzzle.ResetInstance();
        GameInstaller.Reset();
        MemoryDatabaseInstaller.Reset();
    }

    private static void FramesUntil(WindowHost host, Func<bool> condition, string what)
    {
        for (var i = 0; i < 3000; i++)
        {
            host.Frame();
            if (condition())
            {
                return;
            }
        }
        throw new InvalidOperationException("The benchmark did not reach " + what + ".");
    }

    /// <summary>Moves the map camera's look-at point a fixed step a frame, turning at either end of the map.</summary>
    private sealed class Scroll(MapCameraController rig, float minX, float maxX, float step)
    {
        private float direction = 1f;

        public void Frames(WindowHost host, int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The whole map is in reach here, as it is once every level has been cleared.
                rig.ChangeLimitX(minX, maxX);
                var x = rig.CurrentLookAtX + (direction * step);
                if (x >= maxX || x <= minX)
                {
                    direction = -direction;
                }
                rig.LookAtInstant(new Vector3(Math.Clamp(x, minX, maxX), rig.CurrentLookAtY, rig.CurrentLookAtZ));
                host.Frame();
            }
        }
    }
}
