using Game.Domain;
using Game.UseCase;
using Game.View;
using R3;
using Zerin.Externals.MessagePack;

namespace Cubeway.Bench.View;

/// <summary>
/// Frames a second of the largest packed level on the puzzle field, drawn in a window of the game's design size, with
/// standard graphics and with lighter graphics (the latter in a second process, as the window's antialiasing is chosen
/// when it opens), beside the bare raylib loop of the window benchmark in the same window; and the managed bytes a steady
/// frame allocates. Run with `dotnet run -c Release --project bench/Cubeway.Bench -- --field-fps [frames]`.
/// </summary>
public static class FieldWindowBenchmark
{
    private const int Rounds = 3;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = 300;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--field-fps" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n))
            {
                frames = n;
            }
        }
        var lighter = LighterGraphicsRun.IsAsked(args);
        Measure(frames, lighter);
        if (lighter)
        {
            return 0;
        }
        return LighterGraphicsRun.Start("--field-fps", frames);
    }

    private static void Measure(int frames, bool lighter)
    {
        StartUp.Initialize();
        var level = FieldFrameBenchmarks.LargestPackedLevel();
        var name = lighter ? "lighter graphics" : "standard graphics";
        using var host = new WindowHost(GameWindowRounds.Window("Field frame benchmark", lighter));
        FieldEnvironment.Reset();
        FieldEnvironment.Settings = new FixedSettings(lighter);
        FieldEnvironment.VibrateShort = static () => { };
        FieldEnvironment.VibrateMiddle = static () => { };
        FieldEnvironment.VibrateLong = static () => { };
        var camera = host.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        FieldScene.PlaceCamera(camera, level.FieldSize.x, level.FieldSize.y, 3);
        var scene = FieldScene.Build(host.Scene);
        var effects = scene.Effects;
        FieldEnvironment.EffectParameterContainer = effects;
        var repository = new FieldFrameBenchmarks.LevelsInMemory(level);
        using var field = new PlayableField(0.5, repository, repository);
        scene.CreatePresenter().Init(field, null);
        host.Frame();
        field.LoadLevel(level.Id);
        field.Start();

        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                if (!effects.IsAnyEffectPlaying() && field.State == PlayingState.Playing)
                {
                    field.Update(1f / 60f);
                }
                host.Frame();
            }
        }

        // Past the drop-in and the hold on the logic; the first frames also fill pools and compile the loop.
        Frames(400);
        var result = GameWindowRounds.Measure(Frames, frames, Rounds);
        Console.WriteLine(FormattableString.Invariant(
            $"level {level.Id}: {level.FieldSize.x} x {level.FieldSize.y}, {level.Blocks.Count} blocks, {level.Enemies.Count} enemies, window {SceneValues.DesignWidth} x {SceneValues.DesignHeight}"));
        Console.WriteLine(FormattableString.Invariant($"{name}: renderers drawn per frame {host.Renderer.LastDrawCount}, skipped out of view {host.Renderer.LastCulledCount}"));
        GameWindowRounds.Print(name, "field", result);
        FieldEnvironment.Reset();
    }

    /// <summary>Sound and vibration off; lighter graphics as asked, for the whole run.</summary>
    private sealed class FixedSettings(bool lighter) : ISettings
    {
        public bool VibrationEnabled => false;

        public bool SoundEnabled => false;

        public bool GraphicLightened => lighter;

        public Observable<bool> OnGraphicLightened => Observable.Never<bool>();

        public void EnableVibration(bool f)
        {
        }

        public void EnableSound(bool f)
        {
        }

        public void GraphicLighten(bool f)
        {
        }
    }
}
