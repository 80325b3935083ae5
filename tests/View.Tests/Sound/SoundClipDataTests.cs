/*
 * Checks a sound clip's conversion to 16-bit samples, its length and the arguments it refuses.
 */
using Game.View.Sound;

namespace Game.View.Tests.Sound;

public class SoundClipDataTests
{
    /// <summary>
    /// Samples are limited to between -1 and 1, then scaled by 32767 and rounded: 0.25 gives
    /// 8191.75, hence 8192. The lowest value is -32767, so the range is symmetric.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.5f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(0.25f, 8192)]
    [InlineData(-0.25f, -8192)]
    public void Pcm_conversion_rounds_and_clamps_to_full_scale(float sample, short expected)
    {
        var clip = new SoundClipData("x", 44100, 1, new[] { sample }, loop: false);

        Assert.Equal([expected], clip.ToPcm16());
    }

    [Fact]
    public void Duration_counts_frames_not_samples()
    {
        var clip = new SoundClipData("stereo", 100, 2, new float[400], loop: false);

        // 400 samples over 2 channels make 200 frames, which last 2 seconds at 100 frames a
        // second.
        Assert.Equal(200, clip.FrameCount);
        Assert.Equal(2.0, clip.DurationSeconds);
    }

    /// <summary>
    /// The rows are a zero rate, zero channels, and 3 samples that cannot be shared evenly by 2
    /// channels.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(44100, 0, 4)]
    [InlineData(44100, 2, 3)]
    public void Malformed_clips_are_refused(int sampleRate, int channels, int samples)
    {
        Assert.Throws<ArgumentException>(() => new SoundClipData("x", sampleRate, channels, new float[samples], loop: false));
    }
}
