using System.Numerics;
using Zerin.Engine.Collision;
using Zerin.Engine.Loop;
using Zerin.Engine.Rendering;
using Zerin.Engine.Scenes;
using Zerin.Engine.UI;

namespace Zerin.Engine.Testing;

/// <summary>
/// A script of steps for presentation tests on the headless host: actions, assertions, waits for a condition within a
/// frame budget, and scripted pointer input. Steps run in order when <see cref="Run"/> is called; the first one that
/// fails stops the script with its name.
/// </summary>
public sealed class StepRunner
{
    private readonly List<(string Name, Action Body)> steps = new();

    public StepRunner(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    /// <summary>Frames that a pointer drag takes from its start to its end.</summary>
    public int DragFrames { get; set; } = 10;

    /// <summary>The camera used to find objects on screen; the main camera when null.</summary>
    public Camera? Camera { get; set; }

    public StepRunner AddStep(string name, Action action)
    {
        steps.Add((name, action));
        return this;
    }

    public StepRunner AddAssert(string name, Func<bool> condition) =>
        AddStep(name, () =>
        {
            if (!condition())
            {
                throw new StepFailedException("Assertion failed: " + name);
            }
        });

    /// <summary>Runs frames until the condition holds; fails when <paramref name="maxFrames"/> pass without it.</summary>
    public StepRunner AddUntil(string name, Func<bool> condition, int maxFrames = 600) =>
        AddStep(name, () =>
        {
            if (!Host.StepUntil(condition, maxFrames))
            {
                throw new StepFailedException($"Still not true after {maxFrames} frames: {name}");
            }
        });

    public StepRunner AddWaitFrames(int frames) => AddStep($"wait {frames} frames", () => Host.Step(frames));

    public StepRunner AddWaitSeconds(double seconds) => AddStep($"wait {seconds} seconds", () => Host.AdvanceSeconds(seconds));

    /// <summary>Moves the pointer to a screen position and runs a frame.</summary>
    public StepRunner MovePointerTo(Vector2 screenPosition) =>
        AddStep($"move pointer to {screenPosition}", () =>
        {
            Host.MovePointer(screenPosition);
            Host.Step();
        });

    /// <summary>Moves the pointer over an object (the centre of its rectangle, collider or position) and runs a frame.</summary>
    public StepRunner MovePointerTo(Func<GameObject> target) =>
        AddStep("move pointer to object", () =>
        {
            Host.MovePointer(ScreenPositionOf(target()));
            Host.Step();
        });

    public StepRunner MovePointerTo(GameObject target) => MovePointerTo(() => target);

    public StepRunner PressPointer() =>
        AddStep("press pointer", () =>
        {
            Host.PressPointer();
            Host.Step();
        });

    public StepRunner ReleasePointer() =>
        AddStep("release pointer", () =>
        {
            Host.ReleasePointer();
            Host.Step();
        });

    /// <summary>Press and release at the current position, one frame each.</summary>
    public StepRunner Click() => PressPointer().ReleasePointer();

    /// <summary>Moves the held pointer to the position in <see cref="DragFrames"/> even steps, one frame each.</summary>
    public StepRunner DragPointerTo(Vector2 screenPosition) =>
        AddStep($"drag pointer to {screenPosition}", () => DragTo(screenPosition));

    public StepRunner DragPointerTo(Func<GameObject> target) =>
        AddStep("drag pointer to object", () => DragTo(ScreenPositionOf(target())));

    /// <summary>Runs every step in order.</summary>
    public void Run()
    {
        for (var i = 0; i < steps.Count; i++)
        {
            var (name, body) = steps[i];
            try
            {
                body();
            }
            catch (StepFailedException e)
            {
                throw new StepFailedException($"Step {i + 1} \"{name}\": {e.Message}", e);
            }
            catch (Exception e)
            {
                throw new StepFailedException($"Step {i + 1} \"{name}\" threw: {e.Message}", e);
            }
        }
        steps.Clear();
    }

    /// <summary>Where an object appears on screen: its overlay rectangle's centre, else its collider's centre or its position seen by the camera.</summary>
    public Vector2 ScreenPositionOf(GameObject target)
    {
        var rect = target.GetComponent<RectLayout>();
        if (rect is not null)
        {
            return rect.ScreenRect.Center;
        }
        var camera = Camera ?? Camera.Main ?? throw new StepFailedException("No camera shows the scene.");
        var world = target.GetComponent<BoxCollider>() is { } box ? target.Transform.TransformPoint(box.Center) : target.Transform.Position;
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private void DragTo(Vector2 end)
    {
        var start = Host.PointerPosition;
        var frames = Math.Max(1, DragFrames);
        for (var i = 1; i <= frames; i++)
        {
            Host.MovePointer(Vector2.Lerp(start, end, (float)i / frames));
            Host.Step();
        }
    }
}
