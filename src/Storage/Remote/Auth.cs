/*
 * Tracks which anonymous user the remote service holds and signals when that changes. Initialize
 * has to finish first: it starts the dependency check, waits for the outcome to show in a field,
 * then subscribes to the service's auth event. Sign-in calls and that event all end in
 * AuthStateChanged, which compares the service's current user with the one kept here and signals
 * only on a difference. Dispose drops the subscription and the user, and sign-in calls then answer
 * null until Initialize succeeds again.
 */
using Game.Application;
using Game.Installer;
using R3;
using Zerin.Tasks;

namespace Zerin.Remote;

/// <summary>Anonymous sign-in to the remote service, with the signed-in user kept for the rest of the game.</summary>
public sealed class Auth : IDisposable
{
    private readonly IRemoteService service;
    private readonly FrameProvider frameProvider;
    private readonly Subject<Unit> subjectInitialized = new();
    private readonly Subject<string> subjectSignedIn = new();
    private readonly Subject<Unit> subjectSignedOut = new();
    /// <summary>
    /// Set by CheckDependencies once the service reports itself available. It counts as ready only
    /// together with auth, which Initialize sets afterwards.
    /// </summary>
    private IRemoteService? app;
    private IRemoteService? auth;
    private IDisposable? authStateSubscription;
    private RemoteUser? user;
    private SynchronizationContext? gameContext;

    public Auth()
        : this(RemoteServiceInstaller.Service, ObservableSystem.DefaultFrameProvider)
    {
    }

    public Auth(IRemoteService service, FrameProvider frameProvider)
    {
        this.service = service;
        this.frameProvider = frameProvider;
    }

    public Observable<Unit> OnInitialized => subjectInitialized;

    public Observable<string> OnSignedIn => subjectSignedIn;

    public Observable<Unit> OnSignedOut => subjectSignedOut;

    /// <summary>Starts the service and waits, frame by frame, until it is there; never throws.</summary>
    public async Task Initialize()
    {
        if (app is not null && auth is not null)
        {
            Logger.Warning("Already initialized");
            return;
        }

        try
        {
            // Captured before the first await, so Initialize must be called on the game thread:
            // later service events are posted to this context.
            gameContext = SynchronizationContext.Current;
            // Not awaited, as it catches its own exceptions; success reaches the wait below
            // through app.
            _ = CheckDependencies();
            await FrameWait.Until(() => app is not null, frameProvider);
            // Set before subscribing, because AuthStateChanged does nothing while auth is null.
            auth = service;
            authStateSubscription = service.OnAuthStateChanged.Subscribe(this, static (_, self) => self.DeferAuthStateChanged());
            subjectInitialized.OnNext(Unit.Default);
        }
        catch (Exception exception)
        {
            Logger.Error("Auth.Initialize failed: " + exception.Message);
        }
    }

    public bool HasInitialized() => app is not null && auth is not null;

    /// <summary>
    /// Starts no sign-in: it takes over the user the service already holds, such as one read from
    /// disk at start, and gives null when there is none.
    /// </summary>
    public Task<RemoteUser?> AutoSignIn()
    {
        if (!HasInitialized())
        {
            Logger.Error("not initialized");
            return Task.FromResult<RemoteUser?>(null);
        }

        AuthStateChanged();
        return Task.FromResult(user);
    }

    public async Task<RemoteUser?> SignInAnonymously()
    {
        if (!HasInitialized())
        {
            Logger.Error("not initialized");
            return null;
        }

        try
        {
            var signedIn = await FrameWait.Resume(service.SignInAnonymouslyAsync(), frameProvider);
            // Takes the user over at once instead of waiting for the service's event. When the
            // deferred call for that event arrives, it finds an equal user and returns, so one
            // sign-in gives one OnSignedIn.
            AuthStateChanged();
            return signedIn;
        }
        catch (OperationCanceledException)
        {
            Logger.Error("cancelled");
            return null;
        }
        catch (Exception exception)
        {
            Logger.Error(exception.Message);
            return null;
        }
    }

    public string? GetUserId() => user?.UserId;

    public RemoteUser? GetUser() => user;

    /// <summary>
    /// Clears the user without raising OnSignedOut. app stays set, so a later Initialize finds its
    /// wait already satisfied.
    /// </summary>
    public void Dispose()
    {
        if (auth is null)
        {
            Logger.Warning("not setup");
            return;
        }

        authStateSubscription?.Dispose();
        authStateSubscription = null;
        auth = null;
        user = null;
    }

    private async Task CheckDependencies()
    {
        try
        {
            var status = await FrameWait.Resume(service.CheckAndFixDependenciesAsync(), frameProvider);
            if (status == RemoteDependencyStatus.Available)
            {
                app = service;
            }
            else
            {
                Logger.Error("Could not resolve all dependencies: " + status);
            }
        }
        catch (Exception exception)
        {
            Logger.Error("Could not resolve all dependencies: " + exception.Message);
        }
    }

    // The service may raise its event on another thread; the user is taken over on the game thread. The game's
    // thread has a context that takes work from any thread; without one (a host of its own) the frame provider
    // is asked, from the thread that raised the event.
    private void DeferAuthStateChanged()
    {
        if (gameContext is { } context)
        {
            context.Post(static state => ((Auth)state!).AuthStateChanged(), this);
            return;
        }

        // Runs only if the frame wait completes normally, and where possible on the thread that
        // completes it rather than on a pool thread.
        _ = FrameWait.NextFrame(frameProvider).ContinueWith(
            static (_, state) => ((Auth)state!).AuthStateChanged(),
            this,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnRanToCompletion,
            TaskScheduler.Default);
    }

    private void AuthStateChanged()
    {
        // A call deferred before Dispose can still arrive after it and must not bring the user
        // back.
        if (auth is null)
        {
            return;
        }

        var current = service.CurrentUser;
        if (Equals(current, user))
        {
            return;
        }

        // Stored before the signal, so a subscriber that calls GetUserId sees the new state.
        user = current;
        if (user is not null)
        {
            subjectSignedIn.OnNext(user.UserId);
        }
        else
        {
            subjectSignedOut.OnNext(Unit.Default);
        }
    }
}
