/*
 * Checks what AudioClip.Create makes of sample arrays: float input is scaled and clipped to 16
 * bits, the sample count must suit the channels and frequency, and short input is copied.
 */
namespace Zerin.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Full scale is 32767 on both sides, so -1 gives -32767, and 0.5 gives 16383.5, which rounds
    /// to 16384. NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(2.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Float_samples_become_16_bit_and_are_clipped(float sample, short expected)
    {
        var clip = AudioClip.Create("c", new[] { sample }, 1, 8000);
        Assert.Equal(expected, clip.Samples[0]);
    }

    /// <summary>
    /// Eight samples on two channels make 8 / 2 = 4 frames, and 4 frames at 4 Hz last 1 second.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 4, 8, 2f)]
    [InlineData(8, 2, 4, 4, 1f)]
    [InlineData(0, 1, 4, 0, 0f)]
    public void Frames_and_length_count_one_sample_a_channel(int samples, int channels, int frequency, int frames, float seconds)
    {
        var clip = AudioClip.Create("c", new short[samples], channels, frequency);
        Assert.Equal(frames, clip.Frames);
        Assert.Equal(seconds, clip.Length);
    }

    /// <summary>
    /// The samples must fill whole frames: 3 samples on 2 channels would leave half a frame.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 44100)]
    [InlineData(4, 3, 44100)]
    [InlineData(4, 1, 0)]
    [InlineData(3, 2, 44100)]
    public void Impossible_layouts_are_refused(int samples, int channels, int frequency) =>
        Assert.Throws<ArgumentException>(() => AudioClip.Create("c", new short[samples], channels, frequency));

    [Fact]
    public void Short_samples_are_copied()
    {
        var data = new short[] { 1, 2 };
        var clip = AudioClip.Create("c", data, 1, 8000);
        data[0] = 9;
        Assert.Equal(1, clip.Samples[0]);
    }
}
