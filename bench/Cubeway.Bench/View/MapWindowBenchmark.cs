using System.Numerics;
using Cubeway.Bench.Shell;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Game.View;
using Master;
using Zerin.Externals.MessagePack;

namespace Cubeway.Bench.View;

/// <summary>
/// Frames a second of the world map of the packed content, the whole game scene built as the game builds it, in a window
/// of the game's design size while the map camera scrolls from the first level to the last and back; standard graphics
/// and lighter graphics (the latter in a second process, as the window's antialiasing is chosen when it opens), beside
/// the bare raylib loop of the window benchmark in the same window; and the managed bytes a scrolling frame allocates.
/// Then the raylib calls the engine made for one whole scroll, labels included, are kept and made again by raylib
/// alone, beside the engine's own scroll: the ratio of the two says what the engine adds to the frame.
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
        ReplayRounds(host, scroll, frames, name, lighter);

        host.Loop.UnloadScene();
        FieldEnvironment.Reset();
        Map.ResetInstance();
        Puzzle.ResetInstance();
        GameInstaller.Reset();
        MemoryDatabaseInstaller.Reset();
    }

    /// <summary>
    /// Keeps the raylib calls of one whole scroll as the engine makes them, labels included, and then runs rounds of the
    /// engine's scroll beside rounds of those calls made again by raylib alone, in the same window; the replay's first
    /// frame is checked against a picture of the engine's.
    /// </summary>
    private static void ReplayRounds(WindowHost host, Scroll scroll, int frames, string name, bool lighter)
    {
        // Kept after the run, for a look at what the two drew.
        var pictures = Path.Combine(Path.GetTempPath(), "cubeway-map-replay-" + (lighter ? "lighter" : "standard"));
        Directory.CreateDirectory(pictures);
        var enginePicture = Path.Combine(pictures, "engine-frame.png");
        host.RequestScreenshot(enginePicture);
        FrameRecording.Start();
        scroll.Frames(host, frames);
        var recorded = FrameRecording.Stop();
        var replayPicture = Path.Combine(pictures, "replay-frame.png");
        Raylib_cs.Raylib.BeginDrawing();
        recorded.Replay(0);
        SaveScreen(replayPicture);
        Raylib_cs.Raylib.EndDrawing();
        var differing = DifferingPixels(enginePicture, replayPicture, out var pixels);

        double Replay(int count)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var i = 0; i < count; i++)
            {
                Raylib_cs.Raylib.BeginDrawing();
                recorded.Replay(i % recorded.Count);
                Raylib_cs.Raylib.EndDrawing();
            }
            return System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        }

        var result = GameWindowRounds.MeasureAgainst(count => scroll.Frames(host, count), Replay, frames, Rounds);
        var calls = Enumerable.Range(0, recorded.Count).Average(recorded.CallsIn);
        Console.WriteLine(FormattableString.Invariant(
            $"{name}: bare replay of the same {recorded.Count} frames' raylib calls ({calls:F0} calls a frame, labels included); its first frame differs from the engine's in {differing} of {pixels} pixels ({pictures})"));
        Console.WriteLine(FormattableString.Invariant($"{name}: map {result.Fps:F1} frames/s, bare replay {result.BareFps:F1} frames/s"));
        Console.WriteLine(FormattableString.Invariant($"{name}: ratio map/bare replay {result.Fps / result.BareFps:F3} (limit 0.950)"));

        // Where the engine's frame goes, phase by phase, over one more scroll.
        var phases = new double[(int)FramePhase.Render + 1];
        for (var i = 0; i < frames; i++)
        {
            scroll.Frames(host, 1);
            var last = host.Loop.LastPhaseTimes;
            for (var p = 0; p < phases.Length && p < last.Length; p++)
            {
                phases[p] += last[p].TotalMilliseconds;
            }
        }
        Console.WriteLine(FormattableString.Invariant(
            $"{name}: the engine's frame by phase, ms: input {phases[(int)FramePhase.Input] / frames:F3}, update {phases[(int)FramePhase.Update] / frames:F3}, frame tasks {phases[(int)FramePhase.FrameTasks] / frames:F3}, tweens {phases[(int)FramePhase.Tweens] / frames:F3}, late update {phases[(int)FramePhase.LateUpdate] / frames:F3}, render {phases[(int)FramePhase.Render] / frames:F3} ({host.Scene.ComponentCount} components)"));
    }

    private static void SaveScreen(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    private static int DifferingPixels(string a, string b, out int pixels)
    {
        var ia = Raylib_cs.Raylib.LoadImage(a);
        var ib = Raylib_cs.Raylib.LoadImage(b);
        pixels = ia.Width * ia.Height;
        var differing = 0;
        if (ia.Width != ib.Width || ia.Height != ib.Height)
        {
            differing = pixels;
        }
        else
        {
            for (var y = 0; y < ia.Height; y++)
            {
                for (var x = 0; x < ia.Width; x++)
                {
                    var ca = Raylib_cs.Raylib.GetImageColor(ia, x, y);
                    var cb = Raylib_cs.Raylib.GetImageColor(ib, x, y);
                    if (Math.Abs(ca.R - cb.R) > 8 || Math.Abs(ca.G - cb.G) > 8 || Math.Abs(ca.B - cb.B) > 8)
                    {
                        differing++;
                    }
                }
            }
        }
        Raylib_cs.Raylib.UnloadImage(ia);
        Raylib_cs.Raylib.UnloadImage(ib);
        return differing;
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
