/*
 * Sets pool threads racing against the headless game loop to pin down where waiting code goes on.
 * The constructor turns the engine's unhandled errors into a queue, and the thread that builds the
 * test counts as the game thread, because the tests step the host from it. One test finishes plain
 * tasks from four workers; the other raises sign-in changes through a nested service, while a
 * nested frame provider notes which thread registers frame work. Both end by checking that the
 * error queue is empty and that the recorded threads are the game thread.
 */
using System.Collections.Concurrent;
using R3;
using Zerin.Remote;
using Zerin.Tasks;

namespace Game.View.Tests.Tasks;

/// <summary>
/// Outside work (network answers, a remote service's events) finishing on pool threads while the real frame loop
/// ticks: whatever waits for it goes on in a frame, on the game thread.
/// </summary>
public sealed class OutsideWorkResumeTests : IDisposable
{
    private const int Waits = 3000;

    private readonly HeadlessHost host = new();
    private readonly ConcurrentQueue<Exception> engineErrors = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still catches the sink that was
    /// set before the test. The sink is static: Dispose has to put it back, or later tests would
    /// report into this queue.
    /// </summary>
    private readonly Action<Exception> savedSink = EngineLog.UnhandledError;
    private readonly int gameThread = System.Environment.CurrentManagedThreadId;

    public OutsideWorkResumeTests()
    {
        EngineLog.UnhandledError = engineErrors.Enqueue;
    }

    public void Dispose()
    {
        EngineLog.UnhandledError = savedSink;
        host.Loop.UnloadScene();
        host.Dispose();
    }

    [Fact]
    public void Every_wait_for_a_task_finished_on_a_pool_thread_resumes_in_a_frame_on_the_game_thread()
    {
        var provider = host.Loop.FrameProvider;
        var sources = Enumerable.Range(0, Waits).Select(static _ => new TaskCompletionSource<int>()).ToArray();
        var resumedOn = new ConcurrentBag<(int Thread, FramePhase Phase)>();
        var resumed = 0;
        foreach (var source in sources)
        {
            // ExecuteSynchronously lets the continuation run on the thread that completes the
            // wait, so the thread and phase it records are those of the resume. Without it the
            // default scheduler would queue it to the pool, and a pool thread would be recorded.
            _ = FrameWait.Resume(source.Task, provider).ContinueWith(
                _ =>
                {
                    resumedOn.Add((System.Environment.CurrentManagedThreadId, host.Loop.Phase));
                    Interlocked.Increment(ref resumed);
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }

        // Four threads finish the tasks, as network answers would, while the game thread runs its frames.
        var finishers = Task.WhenAll(Enumerable.Range(0, 4).Select(k => Task.Run(() =>
        {
            // Each worker takes every fourth source: worker 1 finishes 1, 5, 9 and so on. No
            // source is finished twice, which would throw, and none is left out.
            for (var i = k; i < Waits; i += 4)
            {
                sources[i].SetResult(i);
                if (i % 64 == 0)
                {
                    Thread.Yield();
                }
            }
        })));
        while (!finishers.IsCompleted)
        {
            host.Step();
        }

        // Gives waits whose tasks finished during or after the last step a few more frames. The
        // limit of ten makes a lost wait fail the count below instead of looping for ever.
        for (var i = 0; i < 10 && Volatile.Read(ref resumed) < Waits; i++)
        {
            host.Step();
        }

        Assert.Empty(engineErrors);
        Assert.Equal(Waits, Volatile.Read(ref resumed));
        Assert.All(resumedOn, where => Assert.Equal((gameThread, FramePhase.FrameTasks), where));
        // A finished wait must also have taken its work item off the provider, so nothing may be
        // left registered.
        Assert.Equal(0, provider.GetRegisteredCount());
    }

    [Fact]
    public void A_sign_in_state_raised_on_pool_threads_reaches_the_sign_in_on_the_game_thread_without_touching_the_frames_there()
    {
        var service = new ServiceRaisingElsewhere();
        var frames = new ThreadRecordingFrameProvider(host.Loop.FrameProvider);
        var auth = new Auth(service, frames);
        var initialize = auth.Initialize();
        Assert.True(host.StepUntil(() => initialize.IsCompleted, 10));
        var signedInOn = new ConcurrentBag<int>();
        using var signedIn = auth.OnSignedIn.Subscribe(_ => signedInOn.Add(System.Environment.CurrentManagedThreadId));

        // Waited for without awaiting: the test thread is the game thread, whose context only a frame drains.
        using (var signIns = new CountdownEvent(200))
        {
            for (var i = 0; i < 200; i++)
            {
                var userId = "user-" + i;
                ThreadPool.QueueUserWorkItem(_ =>
                {
                    service.SignInElsewhere(userId);
                    signIns.Signal();
                });
            }

            // No frame is stepped while this blocks, so all 200 changes are raised before the game
            // thread moves on.
            Assert.True(signIns.Wait(TimeSpan.FromSeconds(30)));
        }

        // Every earlier raise has returned by now, so this is the last user written, in whatever
        // order the pool threads ran.
        service.SignInElsewhere("last");
        for (var i = 0; i < 5; i++)
        {
            host.Step();
        }

        Assert.Empty(engineErrors);
        Assert.Equal("last", auth.GetUserId());
        Assert.NotEmpty(signedInOn);
        Assert.All(signedInOn, thread => Assert.Equal(gameThread, thread));
        Assert.All(frames.RegisteredOn, thread => Assert.Equal(gameThread, thread));
    }

    /// <summary>A remote service whose sign-in state changes on whichever thread calls it, as a network client's does.</summary>
    private sealed class ServiceRaisingElsewhere : IRemoteService
    {
        private readonly Subject<Unit> subjectAuthStateChanged = new();
        private RemoteUser? currentUser;

        public RemoteUser? CurrentUser => Volatile.Read(ref currentUser);

        public Observable<Unit> OnAuthStateChanged => subjectAuthStateChanged;

        public void SignInElsewhere(string userId)
        {
            // The user is written before the notification, so a subscriber that reads CurrentUser
            // finds this user or a later one. The lock keeps pool threads from calling OnNext at
            // the same time, which a subject does not expect.
            Volatile.Write(ref currentUser, new RemoteUser(userId));
            lock (subjectAuthStateChanged)
            {
                subjectAuthStateChanged.OnNext(Unit.Default);
            }
        }

        public Task<RemoteDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(RemoteDependencyStatus.Available);

        public Task<RemoteUser> SignInAnonymouslyAsync() => throw new NotSupportedException();

        public Task SetValueAsync(string path, object? value) => throw new NotSupportedException();

        public Task SetRawJsonValueAsync(string path, string json) => throw new NotSupportedException();

        public Task<string?> GetRawJsonValueAsync(string path) => throw new NotSupportedException();
    }

    /// <summary>The game's frame provider, noting the thread of every registration.</summary>
    private sealed class ThreadRecordingFrameProvider(FrameProvider inner) : FrameProvider
    {
        public ConcurrentBag<int> RegisteredOn { get; } = [];

        public override long GetFrameCount() => inner.GetFrameCount();

        public override void Register(IFrameRunnerWorkItem callback)
        {
            RegisteredOn.Add(System.Environment.CurrentManagedThreadId);
            inner.Register(callback);
        }
    }
}
