/*
 * Checks that the connecting notice shows on the launch screen only once a sign-in has lasted a
 * while, and goes when it ends. The sign-in is a task that the test completes by hand, so the wait
 * lasts as long as the test needs. The test moves the headless host's clock forward, samples the
 * notice at each stage and compares the samples together at the end.
 */
using Game.View.Tests.Support;

namespace Game.View.Tests.Shell;

public sealed class ConnectingNoticeTests : IDisposable
{
    private readonly TaskCompletionSource signIn = new();
    private readonly SceneFixture fixture;

    public ConnectingNoticeTests()
    {
        fixture = new SceneFixture(withStartUp: true, configureStartUp: view =>
        {
            view.Map = new RecordingMap([]);
            // Start-up stays in its sign-in until the test completes this task.
            view.SignIn = () => signIn.Task;
            view.InitializeNetworkStorage = static () => Task.CompletedTask;
            view.InitializeLocalStorage = static () => { };
            view.SaveUserData = static () => Task.FromResult(true);
        });
    }

    public void Dispose()
    {
        fixture.Dispose();
        ApplicationView.ResetForTests();
    }

    [Fact]
    public void The_launch_screen_says_it_is_connecting_while_a_sign_in_lasts_and_no_more_once_it_is_done()
    {
        var notice = fixture.Host.Scene.FindObjectOfType<ConnectingNotice>()!;
        var shown = new List<bool>();

        // A sign-in that ends within half a second never shows the line.
        fixture.Host.AdvanceSeconds(0.2);
        shown.Add(notice.IsShown);
        // The samples fall 0.2, 0.6 and 2.0 seconds in, so the half-second limit lies between the
        // first two.
        fixture.Host.AdvanceSeconds(0.4);
        shown.Add(notice.IsShown);
        fixture.Host.AdvanceSeconds(1.4);
        shown.Add(notice.IsShown);

        signIn.SetResult();
        // Completing the task does not by itself redraw anything; a few frames let start-up carry
        // on and hide the notice.
        fixture.Host.Step(3);
        shown.Add(notice.IsShown);

        Assert.Equal([false, true, true, false], shown);
        Assert.Equal(GameScene.Launch, fixture.Controller.GameScene);
    }
}
