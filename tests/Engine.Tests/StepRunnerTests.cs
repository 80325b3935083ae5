/*
 * Runs small scripts through StepRunner on a headless host and checks their order, timing and
 * failure messages. Steps are queued by chained calls and nothing happens until Run, which
 * advances the host's frames for the waits.
 */
namespace Zerin.Engine.Tests;

public sealed class StepRunnerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Steps_run_in_order_and_waits_advance_the_clock()
    {
        var log = new List<string>();
        new StepRunner(host)
            .AddStep("first", () => log.Add($"first@{Time.FrameCount}"))
            .AddWaitSeconds(0.5)
            .AddStep("second", () => log.Add($"second@{Time.FrameCount}"))
            .AddUntil("frame 40 reached", () => Time.FrameCount >= 40)
            .AddAssert("at frame 40", () => Time.FrameCount == 40)
            .Run();
        // No frame passes before the first step. Half a second takes 30 frames, so the host runs
        // 60 steps a second.
        Assert.Equal(new[] { "first@0", "second@30" }, log);
    }

    /// <summary>
    /// Steps are counted from 1 and the wait is the first, so the failing one is step 2.
    /// </summary>
    [Theory]
    [InlineData(true, "Step 2 \"never\": Still not true after 5 frames: never")]
    [InlineData(false, "Step 2 \"wrong\": Assertion failed: wrong")]
    public void A_failing_step_stops_the_script_and_names_itself(bool until, string expected)
    {
        var ranAfter = false;
        var runner = new StepRunner(host).AddWaitFrames(1);
        if (until)
        {
            runner.AddUntil("never", () => false, maxFrames: 5);
        }
        else
        {
            runner.AddAssert("wrong", () => false);
        }
        runner.AddStep("after", () => ranAfter = true);

        var error = Assert.Throws<StepFailedException>(runner.Run);

        Assert.Equal(expected, error.Message);
        Assert.False(ranAfter);
    }
}
