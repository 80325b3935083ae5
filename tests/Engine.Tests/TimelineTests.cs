/*
 * Plays one timeline with a progress, a signal and an activation track, and checks what each did
 * on which frame. The host steps by 1/64 second, and the track times are whole multiples of that.
 * Such binary fractions add up without rounding, so frames and progress values can be compared
 * exactly.
 */
using R3;

namespace Zerin.Engine.Tests;

public sealed class TimelineTests : IDisposable
{
    private readonly HeadlessHost host = new(stepSeconds: 1d / 64d);
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_timeline_drives_its_tracks_and_stops_at_its_length()
    {
        var shownPart = new GameObject("part");
        var progress = new List<float>();
        var timeline = new Timeline("show")
            .AddProgress(0.125, 0.125, progress.Add)
            .AddSignal(0.0625, () => log.Add($"signal@{Time.FrameCount}"))
            .AddActivation(0.25, 0.25, shownPart);
        timeline.Duration = 0.5;
        var player = new GameObject("director").AddComponent<TimelinePlayer>();
        var stopped = 0;
        using var subscription = player.OnStopped.Subscribe(_ => stopped++);

        // Play begins at frame 1, so the signal at 0.0625 s, four steps later, is logged at frame
        // 5.
        host.Step();
        player.Play(timeline);
        Assert.False(shownPart.ActiveSelf);
        // 16 steps are 0.25 s, the start of the activation; 16 more reach 0.5 s, where both the
        // activation and the timeline end.
        host.Step(16);
        Assert.True(shownPart.ActiveSelf);
        host.Step(16);

        Assert.Equal(new[] { "signal@5" }, log);
        // The track covers steps 8 to 16, both ends included: nine values, 1/8 apart.
        Assert.Equal(new[] { 0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f }, progress);
        Assert.False(player.IsPlaying);
        Assert.False(shownPart.ActiveSelf);
        Assert.Equal(1, stopped);
    }
}
