using Cubeway.Tests.Support;
using R3;
using Zerin.Remote;

namespace Cubeway.Storage.Tests.Remote;

public sealed class AuthTests : IDisposable
{
    private readonly FakeFrameProvider frames = new();
    private readonly ScriptedRemoteService service = new();
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Initialize_waits_for_the_service_then_raises_initialised(bool answerLater)
    {
        service.AnswerLater = answerLater;
        var auth = new Auth(service, frames);
        var initialised = 0;
        using var subscription = auth.OnInitialized.Subscribe(_ => initialised++);

        var initialize = auth.Initialize();
        Assert.False(auth.HasInitialized());
        await FramePump.Run(frames, initialize);

        Assert.True(auth.HasInitialized());
        Assert.Equal(1, initialised);
        Assert.Equal(0, frames.GetRegisteredCount());
    }

    [Fact]
    public async Task Unavailable_service_is_logged_and_waited_for()
    {
        service.Status = RemoteDependencyStatus.UnavailableMissing;
        var auth = new Auth(service, frames);

        var initialize = auth.Initialize();
        frames.Advance(10);
        await Task.Yield();

        Assert.False(initialize.IsCompleted);
        Assert.False(auth.HasInitialized());
        Assert.Equal(["error: Could not resolve all dependencies: UnavailableMissing"], log.All);
    }

    [Fact]
    public async Task Second_initialize_warns_and_changes_nothing()
    {
        var auth = new Auth(service, frames);
        await FramePump.Run(frames, auth.Initialize());

        await auth.Initialize();

        Assert.Equal(["warning: Already initialized"], log.All);
        Assert.True(auth.HasInitialized());
    }

    [Fact]
    public async Task Sign_in_before_initialising_yields_no_user()
    {
        var auth = new Auth(service, frames);

        Assert.Null(await auth.AutoSignIn());
        Assert.Null(await auth.SignInAnonymously());
        Assert.Null(auth.GetUserId());
        Assert.Equal(["error: not initialized", "error: not initialized"], log.All);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Anonymous_sign_in_keeps_the_user_and_raises_signed_in_once(bool answerLater)
    {
        service.AnswerLater = answerLater;
        var auth = new Auth(service, frames);
        var signedIn = new List<string>();
        using var subscription = auth.OnSignedIn.Subscribe(signedIn.Add);
        await FramePump.Run(frames, auth.Initialize());
        Assert.Null(await auth.AutoSignIn());

        var user = await FramePump.Run(frames, auth.SignInAnonymously());
        frames.Advance(3);

        Assert.Equal("scripted-user", user?.UserId);
        Assert.Equal("scripted-user", auth.GetUserId());
        Assert.Equal(["scripted-user"], signedIn);
    }

    [Fact]
    public async Task Auto_sign_in_takes_the_service_s_current_user()
    {
        service.CurrentUser = new RemoteUser("kept");
        var auth = new Auth(service, frames);
        await FramePump.Run(frames, auth.Initialize());

        Assert.Equal(new RemoteUser("kept"), await auth.AutoSignIn());
        Assert.Equal("kept", auth.GetUserId());
    }

    public static TheoryData<Exception, string> Failures => new()
    {
        { new RemoteServiceException("sign-up answered 500"), "error: sign-up answered 500" },
        { new OperationCanceledException(), "error: cancelled" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failed_sign_in_is_logged_and_yields_no_user(Exception failure, string line)
    {
        var auth = new Auth(service, frames);
        await FramePump.Run(frames, auth.Initialize());
        service.Failure = failure;

        Assert.Null(await FramePump.Run(frames, auth.SignInAnonymously()));
        Assert.Null(auth.GetUserId());
        Assert.Equal([line], log.All);
    }

    [Fact]
    public async Task Dispose_forgets_the_user_and_warns_when_never_set_up()
    {
        new Auth(service, frames).Dispose();
        Assert.Equal(["warning: not setup"], log.All);

        var auth = new Auth(service, frames);
        await FramePump.Run(frames, auth.Initialize());
        await FramePump.Run(frames, auth.SignInAnonymously());
        auth.Dispose();

        Assert.Null(auth.GetUser());
        Assert.False(auth.HasInitialized());
    }
}
