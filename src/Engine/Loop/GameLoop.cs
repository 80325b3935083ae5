using R3;
using Zerin.Engine.Clipboards;
using Zerin.Engine.Inputs;
using Zerin.Engine.Rendering;
using Zerin.Engine.Scenes;
using Zerin.Engine.Tasks;
using Zerin.Engine.Tweens;

namespace Zerin.Engine.Loop;

/// <summary>
/// The frame loop shared by every host. Each frame runs, in this order: input and pointer events, components' start
/// and update, frame-task continuations with the reactive frame and timer callbacks, tweens, late update and
/// constraints, the queued destructions, and rendering.
/// </summary>
public sealed class GameLoop
{
    private readonly List<Camera> activeCameras = new();
    private readonly List<Camera> hitCameras = new();
    private readonly TimeSpan[] phaseTimes = new TimeSpan[(int)FramePhase.Render + 1];
    private long phaseStarted;
    private Scene scene;

    public GameLoop(Scene? scene = null)
    {
        this.scene = scene ?? new Scene();
    }

    /// <summary>The loop that the static shortcuts (time, input, frame tasks, tweens) use; set by <see cref="Install"/>.</summary>
    public static GameLoop? Current { get; private set; }

    public Scene Scene
    {
        get => scene;
        set
        {
            scene = value ?? throw new ArgumentNullException(nameof(value));
            if (Current == this)
            {
                Scene.Active = scene;
            }
        }
    }

    public InputState Input { get; } = new();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Kept: the loop's router of the one pointer, the mouse or a finger; no raw pointer is meant.")]
    public PointerRouter Pointer { get; } = new();

    public TweenRunner Tweens { get; } = new();

    public FrameScheduler Tasks { get; } = new();

    public GameFrameProvider FrameProvider { get; } = new();

    /// <summary>Clock of scaled game time: the default clock of the reactive streams.</summary>
    public GameTimeProvider TimeProvider { get; } = new(scaled: true);

    public GameTimeProvider RealTimeProvider { get; } = new(scaled: false);

    public GameSynchronizationContext SynchronizationContext { get; } = new();

    /// <summary>
    /// Where copy and paste go (<see cref="Clipboards.Clipboard"/> reaches it): the desktop's clipboard in a window,
    /// text kept in the process on a host without one.
    /// </summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The drawing side; null on a host that draws nothing.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public long FrameCount { get; private set; }

    /// <summary>How long each phase of the last frame took, by <see cref="FramePhase"/> (input to render).</summary>
    public ReadOnlySpan<TimeSpan> LastPhaseTimes => phaseTimes;

    public FramePhase Phase { get; private set; }

    /// <summary>
    /// Makes this the current loop: the active scene, the static shortcuts and the reactive streams' default frame and
    /// time providers, and the game thread's synchronisation context.
    /// </summary>
    public void Install()
    {
        Current = this;
        Scene.Active = scene;
        Time.Reset();
        ObservableSystem.DefaultFrameProvider = FrameProvider;
        ObservableSystem.DefaultTimeProvider = TimeProvider;
        // Errors that reach no subscriber's error handler go to the same log as the loop's own.
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => EngineLog.Report(e));
        System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
    }

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(double realDeltaSeconds)
    {
        if (realDeltaSeconds < 0d || double.IsNaN(realDeltaSeconds))
        {
            throw new ArgumentException("A frame cannot last a negative time.", nameof(realDeltaSeconds));
        }
        var unscaled = Math.Min(realDeltaSeconds, Time.MaximumDeltaTime);
        var scaled = unscaled * Time.TimeScale;
        FrameCount++;
        Time.FrameCount = FrameCount;
        Time.UnscaledDeltaTime = (float)unscaled;
        Time.DeltaTime = (float)scaled;
        Time.TimeSinceStart += scaled;
        Time.RealTimeSinceStart += unscaled;
        Tasks.CurrentFrame = FrameCount;

        activeCameras.Clear();
        scene.CollectActiveCameras(activeCameras);

        phaseStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        Phase = FramePhase.Input;
        Input.BeginFrame();
        Pointer.Process(Input, scene, activeCameras);

        EndPhase();
        Phase = FramePhase.Update;
        scene.RunUpdate();

        EndPhase();
        Phase = FramePhase.FrameTasks;
        SynchronizationContext.Drain();
        Tasks.Run(FrameCount, scaled, unscaled);
        FrameProvider.Tick(FrameCount);
        TimeProvider.Advance(scaled);
        RealTimeProvider.Advance(unscaled);

        EndPhase();
        Phase = FramePhase.Tweens;
        Tweens.Advance(scaled, unscaled);

        EndPhase();
        Phase = FramePhase.LateUpdate;
        scene.RunLateUpdate();
        scene.RunConstraints();
        scene.ProcessDestroyQueue();

        EndPhase();
        Phase = FramePhase.Render;
        if (Renderer is not null)
        {
            // Cameras may have been switched on or off during the frame.
            activeCameras.Clear();
            scene.CollectActiveCameras(activeCameras);
            try
            {
                Renderer.Render(scene, activeCameras);
            }
            catch (Exception e)
            {
                EngineLog.Report(e);
            }
        }
        EndPhase();
        Phase = FramePhase.Idle;
    }

    private void EndPhase()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if ((int)Phase < phaseTimes.Length)
        {
            phaseTimes[(int)Phase] = System.Diagnostics.Stopwatch.GetElapsedTime(phaseStarted, now);
        }
        phaseStarted = now;
    }

    /// <summary>
    /// The object a press at <paramref name="screenPosition"/> would reach now, found as the pointer finds it: the overlays
    /// first, then the nearest collider seen by the highest camera; null where a press hits nothing.
    /// </summary>
    public GameObject? HitTest(System.Numerics.Vector2 screenPosition)
    {
        hitCameras.Clear();
        scene.CollectActiveCameras(hitCameras);
        return Pointer.HitTest(scene, hitCameras, screenPosition, out var hit, out _, out _) ? hit : null;
    }

    /// <summary>Unloads the scene and drops every tween, wait and timer, so nothing of it keeps running.</summary>
    public void UnloadScene()
    {
        scene.Unload();
        Tweens.KillAll();
        Tasks.CancelAll();
        Pointer.Reset();
    }
}
