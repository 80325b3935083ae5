/*
 * Tests the oscillators by what they produce: pitch, level, offset, aliasing and decay.
 * SpectrumAnalysis supplies the frequency view, and InharmonicEnergy builds on it to sum what lies
 * between the harmonics. The aliasing test sets the oscillator against a plain formula at the same
 * frequency.
 */
using Game.View.Sound.Synthesis;

namespace Game.View.Tests.Sound.Synthesis;

public class OscillatorTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData(Waveform.Sine, 220.0)]
    [InlineData(Waveform.Sine, 1000.0)]
    [InlineData(Waveform.Triangle, 330.0)]
    [InlineData(Waveform.Saw, 110.0)]
    [InlineData(Waveform.Saw, 2500.0)]
    [InlineData(Waveform.Square, 440.0)]
    [InlineData(Waveform.Square, 3000.0)]
    public void Runs_at_its_frequency_within_full_scale_and_centred(Waveform waveform, double frequency)
    {
        var oscillator = new Oscillator(waveform, Rate);
        var samples = new float[Rate];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = oscillator.Next(frequency);
        }

        // Bins are 44100 / 2048, about 21.5 Hz, apart, so the margin of 22 accepts a neighbouring
        // bin.
        Assert.InRange(SpectrumAnalysis.PeakFrequency(samples, Rate), frequency - 22, frequency + 22);
        // Band-limiting rounds the corners of a saw or square, so a high one peaks a little below full scale.
        Assert.InRange(Signal.Peak(samples), 0.85, 1.15);
        Assert.InRange(Signal.Mean(samples), -0.01, 0.01);
    }

    [Theory]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    public void Band_limited_edges_fold_back_less_than_naive_ones(Waveform waveform)
    {
        // 3150 Hz does not divide 44.1 kHz evenly, so a naive wave's folded harmonics land between the true ones.
        const double frequency = 3150 * 1.0137;
        // The factor 1.0137 matters: 44100 / 3150 is exactly 14, while about 3193 Hz gives some
        // 13.8 samples a cycle.
        var oscillator = new Oscillator(waveform, Rate);
        var limited = new float[8192];
        var naive = new float[8192];
        for (var i = 0; i < limited.Length; i++)
        {
            var phase = (i * frequency / Rate) % 1.0;
            // Builds the wave straight from its phase, with hard jumps: at phase 0.25 the saw is
            // -0.5 and the square is 1.
            naive[i] = waveform == Waveform.Saw ? (float)((2 * phase) - 1) : phase < 0.5 ? 1f : -1f;
            limited[i] = oscillator.Next(frequency);
        }

        Assert.True(
            InharmonicEnergy(limited, frequency) < 0.5 * InharmonicEnergy(naive, frequency),
            "the band-limited wave aliases as much as the naive one");
    }

    [Fact]
    public void Sine_table_matches_the_library_sine()
    {
        // The range covers about twelve turns either way, so negative input and wrapping past
        // whole cycles are both tested.
        for (var i = -1000; i <= 1000; i++)
        {
            var cycles = i * 0.01237;
            Assert.InRange(SineTable.Sin(cycles) - Math.Sin(2 * Math.PI * cycles), -1e-5, 1e-5);
        }
    }

    [Fact]
    public void Damped_sine_halves_every_half_life()
    {
        var sine = new DampedSine(100, 0.1, Rate);
        var samples = new float[Rate / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = sine.Next();
        }

        // One window is 441 samples, a full 100 Hz cycle, so it holds a crest. The later window
        // starts after 0.1 s, ten whole cycles on, and therefore meets the wave at the same phase
        // with half the level.
        var window = Rate / 100;
        var first = Signal.Peak(samples.AsSpan(0, window));
        var later = Signal.Peak(samples.AsSpan(Rate / 10, window));
        Assert.InRange(later / first, 0.45, 0.55);
    }

    private static double InharmonicEnergy(float[] samples, double fundamental)
    {
        var spectrum = SpectrumAnalysis.AverageSpectrum(samples);
        double energy = 0;
        for (var k = 1; k < spectrum.Length; k++)
        {
            // The 2048 must match the frame size used by SpectrumAnalysis, or bins map to wrong
            // frequencies.
            var f = k * Rate / 2048.0;
            var harmonic = f / fundamental;
            // Bins well away from every true harmonic hold only what aliasing put there.
            if (Math.Abs(harmonic - Math.Round(harmonic)) > 0.2)
            {
                energy += spectrum[k] * spectrum[k];
            }
        }

        return energy;
    }
}
