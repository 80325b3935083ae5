/*
 * Checks how the music player starts, stops and remembers its track. The fixture supplies a player
 * with short silent clips, and the tests move the host's clock to let tracks and fades run. Most
 * of them ask for the same track, so the difference lies in what happened before: a stop, a fade
 * under way, sound switched off or a clip not yet loaded.
 */
namespace Game.View.Tests.Sound;

public sealed class BgmPlayerTests : IDisposable
{
    private readonly PlayerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private BgmPlayer Bgm => fixture.Bgm;

    [Fact]
    public void Playing_the_track_that_plays_does_not_restart_it()
    {
        Bgm.Play("Main", 0f);
        fixture.Host.AdvanceSeconds(1);
        var played = Bgm.Source.PlaybackTime;

        Bgm.Play("Main", 0f);
        fixture.Host.Step();

        // A restart would put the playback time back near zero, below the time noted before.
        Assert.True(Bgm.Source.PlaybackTime >= played);
        Assert.Equal("Main", Bgm.PlayingName);
        Assert.Equal(0.8f, Bgm.Source.Volume);
    }

    [Fact]
    public void After_a_stop_the_track_starts_again()
    {
        Bgm.Play("Main", 0f);
        fixture.Host.Step();

        Bgm.Stop(0f);
        // A stop without a fade takes effect at once, so no frame is needed before this check.
        Assert.False(Bgm.IsPlaying);
        Assert.Equal(string.Empty, Bgm.PlayingName);

        Bgm.Play("Main", 0f);
        fixture.Host.AdvanceSeconds(0.5);
        Assert.True(Bgm.IsPlaying);
        Assert.Equal(0.8f, Bgm.Source.Volume);
    }

    [Fact]
    public void A_fading_stop_does_not_silence_a_track_started_before_the_fade_ends()
    {
        Bgm.Play("Main", 0f);
        fixture.Host.Step();
        Bgm.Stop(1f);
        fixture.Host.AdvanceSeconds(0.3);

        Bgm.Play("Main", 0f);
        // The new start comes 0.3 seconds into a one-second fade. Waiting 1.5 seconds goes well
        // past the point where a leftover fade would have silenced the track.
        fixture.Host.AdvanceSeconds(1.5);

        Assert.True(Bgm.IsPlaying);
        Assert.Equal(0.8f, Bgm.Source.Volume);
    }

    [Fact]
    public void Switching_sound_off_and_on_restarts_the_track_from_its_beginning()
    {
        Bgm.Play("Main", 0f);
        fixture.Host.AdvanceSeconds(2);

        fixture.Settings.EnableSound(false);
        Assert.False(Bgm.IsPlaying);
        fixture.Settings.EnableSound(true);
        fixture.Host.Step();

        Assert.True(Bgm.IsPlaying);
        Assert.Equal("Main", Bgm.PlayingName);
        // A small range is allowed because the track has already run for a frame since sound came
        // back.
        Assert.InRange(Bgm.Source.PlaybackTime, 0f, 0.1f);
    }

    [Fact]
    public void With_sound_off_a_request_is_only_remembered_and_plays_when_sound_comes_on()
    {
        fixture.Settings.EnableSound(false);

        Bgm.Play("Main", 0f);
        fixture.Host.Step();
        Assert.False(Bgm.IsPlaying);

        fixture.Settings.EnableSound(true);
        // Switching sound on starts the remembered track itself; no step is needed in between.
        Assert.True(Bgm.IsPlaying);
    }

    [Fact]
    public void A_track_that_is_not_ready_starts_when_it_arrives()
    {
        // A null entry is a known track whose clip is still to come, so Play accepts it without an
        // error.
        Bgm.Clips["Main"] = null;
        Bgm.Play("Main", 0f);
        Assert.False(Bgm.IsPlaying);

        // Supplying the clip must start the track that was asked for, with no second call to Play.
        Bgm.SetClip("Main", Support.SilentClips.Make("Main", 3f));

        Assert.True(Bgm.IsPlaying);
    }

    [Fact]
    public void Unknown_and_empty_tracks_are_reported()
    {
        Assert.Throws<KeyNotFoundException>(() => Bgm.Play("Nope", 0f));
        Bgm.Clips["Main"] = null;
        // Unlike an unknown name, a known name without a clip fails with an argument error when
        // its clip is looked up.
        var error = Assert.Throws<ArgumentException>(() => Bgm.FindClip("Main"));
        Assert.Equal("BGM \"Main\" does not exist.", error.Message);
    }
}
