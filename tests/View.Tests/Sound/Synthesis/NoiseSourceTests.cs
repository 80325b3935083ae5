/*
 * Checks that the noise is repeatable from its seed, centred, within range and, for the pink kind,
 * darker than white. Every draw advances a source, so sequences are compared by drawing from
 * separate instances in step.
 */
using Game.View.Sound.Synthesis;

namespace Game.View.Tests.Sound.Synthesis;

public class NoiseSourceTests
{
    [Theory]
    [InlineData(0UL)]
    [InlineData(1UL)]
    [InlineData(ulong.MaxValue)]
    public void Same_seed_same_sequence_and_neighbouring_seeds_differ(ulong seed)
    {
        var a = new NoiseSource(seed);
        var b = new NoiseSource(seed);
        // The largest seed wraps round to 0 here, which unchecked permits.
        var c = new NoiseSource(unchecked(seed + 1));
        var differs = false;
        for (var i = 0; i < 1000; i++)
        {
            var x = a.NextWhite();
            Assert.Equal(x, b.NextWhite());
            // One differing draw is enough, since two distinct sequences may still agree at single
            // positions.
            differs |= x != c.NextWhite();
        }

        Assert.True(differs);
    }

    [Fact]
    public void White_noise_is_centred_and_within_full_scale()
    {
        var noise = new NoiseSource(42);
        var samples = new float[100_000];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = noise.NextWhite();
        }

        Assert.InRange(Signal.Peak(samples), 0.99, 1.0);
        Assert.InRange(Signal.Mean(samples), -0.01, 0.01);
    }

    [Fact]
    public void Pink_noise_is_darker_than_white()
    {
        var white = new NoiseSource(7);
        var pink = new NoiseSource(7);
        var whiteSamples = new float[44100];
        var pinkSamples = new float[44100];
        for (var i = 0; i < whiteSamples.Length; i++)
        {
            whiteSamples[i] = white.NextWhite();
            pinkSamples[i] = pink.NextPink();
        }

        // A flat spectrum has its centroid near a quarter of the sample rate, about 11 kHz; pink
        // noise must fall at least a fifth below the white measurement.
        Assert.True(SpectrumAnalysis.Centroid(pinkSamples, 44100) < 0.8 * SpectrumAnalysis.Centroid(whiteSamples, 44100));
    }
}
