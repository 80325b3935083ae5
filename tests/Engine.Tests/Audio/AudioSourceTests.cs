/*
 * Drives audio sources through play, pause, resume, stop, looping and clip changes, and compares
 * their state and time with hand-counted steps. The tests build sources in the scene of one
 * headless host, and playback time moves on as host.Step runs. Changing the clip or deactivating
 * the object takes effect at once, so those tests check the source without a step after the
 * change.
 */
namespace Zerin.Engine.Tests.Audio;

/// <summary>Sources on the silent device (no playback device is opened in tests): state and time as the mixer would keep them.</summary>
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// A step is a tenth of a second, so three steps should read as 0.3 on a playing source.
    /// </summary>
    private readonly HeadlessHost host = new(100, 100, stepSeconds: 0.1);

    public AudioSourceTests()
    {
        // xUnit builds the class anew for each test, so this guard runs before each one and fails
        // it if a real device is in use.
        Assert.False(AudioDevice.IsReal);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_clip_plays_for_its_length_and_then_stops()
    {
        // After three steps 0.3 s of the 0.35 s have played; the fourth step would reach 0.4 s,
        // past the end, so the source stops and its time returns to 0.
        var source = NewSource(Clip(seconds: 0.35f));
        source.Play();
        host.Step(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.PlaybackTime, 3);

        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        // Three steps make 0.3 s, which is one full pass of 0.25 s and 0.05 s of the next.
        var source = NewSource(Clip(seconds: 0.25f));
        source.Loop = true;
        source.Play();
        host.Step(3);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.05f, source.PlaybackTime, 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_goes_on_from_it()
    {
        var source = NewSource(Clip(seconds: 1f));
        source.Play();
        host.Step(2);
        source.Pause();
        // These five steps would add 0.5 s if the pause did not hold the position at 0.2.
        host.Step(5);

        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.2f, source.PlaybackTime, 3);

        source.Resume();
        host.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.PlaybackTime, 3);
    }

    [Fact]
    public void Play_again_restarts_from_the_beginning()
    {
        var source = NewSource(Clip(seconds: 1f));
        source.Play();
        host.Step(4);
        // Playing a source that is already at 0.4 s starts it over, so one more step reads 0.1 and
        // not 0.5.
        source.Play();
        host.Step();
        Assert.Equal(0.1f, source.PlaybackTime, 3);
    }

    [Fact]
    public void Stop_ends_playback_and_a_stopped_source_stays_silent()
    {
        var source = NewSource(Clip(seconds: 1f));
        source.Play();
        host.Step();
        source.Stop();
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
    }

    /// <summary>
    /// A missing clip and a clip of no samples must behave alike; the text is the message shown if
    /// the assertion fails.
    /// </summary>
    public static TheoryData<string, AudioClip?> SilentClips => new()
    {
        { "no clip", null },
        { "empty clip", AudioClip.Create("empty", ReadOnlySpan<float>.Empty, 1, 22050) },
    };

    [Theory]
    [MemberData(nameof(SilentClips))]
    public void Without_sound_to_play_nothing_plays_and_nothing_fails(string because, AudioClip? clip)
    {
        var source = NewSource(clip);
        source.Play();
        host.Step();
        Assert.False(source.IsPlaying, because);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_playing()
    {
        var source = NewSource(Clip(seconds: 1f));
        source.Play();
        // The new clip does not take over the playback: the source stays stopped until Play is
        // called again.
        source.Clip = Clip(seconds: 1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_source()
    {
        var source = NewSource(Clip(seconds: 1f));
        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Several_sources_play_one_clip_at_once()
    {
        // The position belongs to the source and not to the clip: a has had three steps and b one,
        // so they read 0.3 and 0.1.
        var clip = Clip(seconds: 1f);
        var a = NewSource(clip);
        var b = NewSource(clip);
        a.Play();
        host.Step(2);
        b.Play();
        host.Step();
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.Equal(0.3f, a.PlaybackTime, 3);
        Assert.Equal(0.1f, b.PlaybackTime, 3);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    public void Volume_is_kept_between_zero_and_one(float set, float expected)
    {
        var source = NewSource(null);
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
    }

    private AudioSource NewSource(AudioClip? clip)
    {
        var source = host.Scene.CreateObject("Source").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// One channel at 1000 Hz makes a sample last a millisecond, so 0.25 s needs 250 samples. They
    /// are all zero, since the tests look at time and not at sound.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("clip", new float[(int)(seconds * 1000)], 1, 1000);
}
