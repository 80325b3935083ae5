/*
 * Checks that disposing a RealPlay completes its recorder's OnSaved stream, which the completion
 * callback records in a flag.
 */
using R3;

namespace Game.Solver.Tests;

public sealed class RealPlayTests
{
    [Fact]
    public void Disposing_a_play_ends_the_stream_of_its_recorder()
    {
        var shipped = ShippedLevels.Levels[0];
        var ended = false;
        var play = new RealPlay(shipped.Level, shipped.HasRunButton);
        using var subscription = play.Recorder.OnSaved.Subscribe(static _ => { }, _ => ended = true);

        play.Dispose();

        Assert.True(ended);
    }
}
