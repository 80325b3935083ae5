/*
 * Checks in which frame and loop phase awaited waits resume, and how failures, cancellation, R3
 * operators and work from other threads reach the loop. Most tests start Routine, which logs the
 * frame before and after its wait, then step the host and compare the log. Errors of forgotten
 * tasks arrive in a list through the static FrameTasks.UnhandledError, which the constructor sets
 * and Dispose clears.
 */
using R3;

namespace Zerin.Engine.Tests;

public sealed class FrameTaskTests : IDisposable
{
    /// <summary>
    /// A step of 1/64 s is exact in binary, so the steps add up without rounding and 0.25 s is
    /// exactly 16 frames.
    /// </summary>
    private readonly HeadlessHost host = new(stepSeconds: 1d / 64d);
    private readonly List<string> log = new();
    private readonly List<Exception> errors = new();

    public FrameTaskTests()
    {
        FrameTasks.UnhandledError = errors.Add;
    }

    public void Dispose()
    {
        // The handler is static and would outlive this test, sending later errors to its list.
        FrameTasks.UnhandledError = null!;
        host.Dispose();
    }

    /// <summary>
    /// The wait comes as a function so that it is created inside the routine, after the first log
    /// entry. The phase is read after the await and so tells where the continuation ran.
    /// </summary>
    private async Task Routine(Func<FrameWait> wait, string name)
    {
        log.Add($"{name} waits at {Time.FrameCount}");
        await wait();
        log.Add($"{name} resumes at {Time.FrameCount} in {host.Loop.Phase}");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Frame_waits_resume_that_many_frames_later_in_the_frame_task_phase(int frames, int expectedFrame)
    {
        Routine(() => FrameTasks.DelayFrames(frames), "r").Forget();
        host.Step(5);
        Assert.Equal(new[] { "r waits at 0", $"r resumes at {expectedFrame} in FrameTasks" }, log);
    }

    [Fact]
    public void Zero_frames_do_not_wait()
    {
        // There is no step in this test: the routine has to run to its end within the call, which
        // is why the phase is Idle.
        Routine(() => FrameTasks.DelayFrames(0), "r").Forget();
        Assert.Equal(new[] { "r waits at 0", "r resumes at 0 in Idle" }, log);
    }

    /// <summary>
    /// At half speed, 0.25 s of game time takes 32 frames, while real time still takes 16. A delay
    /// of zero seconds resumes in frame 1, unlike a delay of zero frames, which does not wait.
    /// </summary>
    [Theory]
    [InlineData(0.25, 1f, false, 16)]
    [InlineData(0.25, 0.5f, false, 32)]
    [InlineData(0.25, 0.5f, true, 16)]
    [InlineData(0.0, 1f, false, 1)]
    public void Second_waits_count_scaled_game_time_unless_asked_for_real_time(double seconds, float timeScale, bool realTime, int expectedFrame)
    {
        Time.TimeScale = timeScale;
        Routine(() => FrameTasks.Delay(seconds, realTime), "r").Forget();
        host.Step(40);
        Assert.Equal(new[] { "r waits at 0", $"r resumes at {expectedFrame} in FrameTasks" }, log);
    }

    [Fact]
    public void A_wait_started_inside_a_frame_counts_from_the_next_frame()
    {
        var starter = new GameObject("starter").AddComponent<Starter>();
        // The starter's Update runs in frame 1. That frame does not count toward the two, so the
        // routine resumes in frame 3.
        starter.Begin = () => Routine(() => FrameTasks.DelayFrames(2), "r").Forget();
        host.Step(4);
        Assert.Equal(new[] { "r waits at 1", "r resumes at 3 in FrameTasks" }, log);
    }

    [Fact]
    public void WaitUntil_resumes_in_the_first_frame_the_condition_holds()
    {
        var open = false;
        Routine(() => FrameTasks.WaitUntil(() => open), "r").Forget();
        host.Step(3);
        // The condition changes between frames 3 and 4, so frame 4 is the first to find it true.
        open = true;
        host.Step(2);
        Assert.Equal(new[] { "r waits at 0", "r resumes at 4 in FrameTasks" }, log);
    }

    [Fact]
    public void A_failing_routine_is_reported_and_ends_alone()
    {
        async Task Failing()
        {
            await FrameTasks.NextFrame();
            throw new InvalidOperationException("boom");
        }

        // The failure comes in frame 1, and the healthy routine must still resume in frame 2 of
        // the same loop.
        FrameTasks.Run(Failing);
        Routine(() => FrameTasks.DelayFrames(2), "healthy").Forget();
        host.Step(3);

        Assert.Equal("boom", Assert.Single(errors).Message);
        Assert.Contains("healthy resumes at 2 in FrameTasks", log);
    }

    [Fact]
    public void A_failing_condition_fails_the_routine_that_waits_on_it()
    {
        Routine(() => FrameTasks.WaitUntil(() => throw new InvalidOperationException("bad condition")), "r").Forget();
        host.Step(2);
        var error = Assert.IsType<InvalidOperationException>(Assert.Single(errors));
        // The condition's exception arrives wrapped in another InvalidOperationException, so the
        // message to look for is on the inner one.
        Assert.Equal("bad condition", error.InnerException!.Message);
        // A wait whose condition throws must leave the queue, or it would be evaluated again in
        // later frames.
        Assert.Equal(0, host.Loop.Tasks.PendingCount);
    }

    [Fact]
    public void Destroying_the_owner_cancels_its_waits_silently()
    {
        var owner = new GameObject("owner").AddComponent<Starter>();
        // Ten seconds are 640 frames, far beyond the three stepped here, so the wait can only
        // leave the queue by being cancelled.
        Routine(() => FrameTasks.Delay(10, cancellationToken: owner.DestroyCancellationToken), "r").Forget();
        host.Step();
        GameObject.Destroy(owner.GameObject);
        // The destruction happens at the end of this frame; the wait sees the cancelled token in the next one.
        host.Step(2);

        Assert.Equal(new[] { "r waits at 0" }, log);
        Assert.Empty(errors);
        Assert.Equal(0, host.Loop.Tasks.PendingCount);
    }

    [Fact]
    public void Reactive_frame_and_timer_operators_run_on_the_loop()
    {
        var frames = new List<long>();
        var timed = new List<long>();
        using var everyFrame = Observable.EveryUpdate().Take(3).Subscribe(_ => frames.Add(Time.FrameCount));
        using var timer = Observable.Timer(TimeSpan.FromSeconds(0.25)).Subscribe(_ => timed.Add(Time.FrameCount));
        host.Step(20);

        Assert.Equal(new long[] { 1, 2, 3 }, frames);
        Assert.Equal(new long[] { 16 }, timed);
        // Both subscriptions are still undisposed here, so the zeros show that Take(3) and the
        // one-shot timer took themselves off the loop when they completed.
        Assert.Equal(0, host.Loop.FrameProvider.GetRegisteredCount());
        Assert.Equal(0, host.Loop.TimeProvider.GetActiveTimerCount());
    }

    [Fact]
    public void Work_posted_from_another_thread_resumes_on_the_game_thread()
    {
        // The work waits for the test's go, so it cannot end before the await and let the method run on inline.
        using var go = new ManualResetEventSlim();
        async Task Background()
        {
            log.Add($"before on {Environment.CurrentManagedThreadId == GameThread}");
            await Task.Run(go.Wait);
            log.Add($"after on {Environment.CurrentManagedThreadId == GameThread} in {host.Loop.Phase}");
        }

        // Must be set before Background starts, because its first log entry already compares
        // against it.
        GameThread = Environment.CurrentManagedThreadId;
        // The test framework may put its own context on the thread; the game's host installs the loop's.
        SynchronizationContext.SetSynchronizationContext(host.Loop.SynchronizationContext);
        Background().Forget();
        go.Set();
        // The continuation is posted by a pool thread at a moment the test cannot know. Stepping
        // before it is queued would leave the log short, so wait for it, for 5 seconds at most.
        Assert.True(SpinWait.SpinUntil(() => host.Loop.SynchronizationContext.PendingCount > 0, 5000));
        host.Step();

        Assert.Equal(new[] { "before on True", "after on True in FrameTasks" }, log);
    }

    private int GameThread { get; set; }

    private sealed class Starter : Component
    {
        public Action? Begin { get; set; }

        protected override void Update()
        {
            // Begin runs in one Update and is then cleared, so later frames do not start the
            // routine again. Left null, the component merely serves as an owner with a token.
            Begin?.Invoke();
            Begin = null;
        }
    }
}
