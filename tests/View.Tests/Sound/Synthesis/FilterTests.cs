/*
 * Measures filters from the outside, by the level of a sine that comes through them. Gain drives a
 * filter's Process method with a steady tone and returns the peak, which the tests hold to a range
 * around the expected response. A separate test moves the cutoff while noise runs through, to
 * catch instability. Filters hold state, so each case builds its own.
 */
using Game.View.Sound.Synthesis;

namespace Game.View.Tests.Sound.Synthesis;

public class FilterTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData(FilterMode.LowPass, 100.0, 0.9, 1.1)]
    [InlineData(FilterMode.LowPass, 10000.0, 0.0, 0.02)]
    [InlineData(FilterMode.HighPass, 100.0, 0.0, 0.02)]
    [InlineData(FilterMode.HighPass, 10000.0, 0.9, 1.1)]
    [InlineData(FilterMode.BandPass, 1000.0, 0.6, 0.8)]
    [InlineData(FilterMode.BandPass, 100.0, 0.0, 0.1)]
    [InlineData(FilterMode.BandPass, 10000.0, 0.0, 0.1)]
    public void State_variable_filter_passes_and_stops_around_its_cutoff(FilterMode mode, double frequency, double least, double most)
    {
        var filter = new StateVariableFilter(mode, 1000, 0.707, Rate);

        // Ten times past the cutoff a two-pole slope leaves about 1/100, hence the 0.02 limit; the
        // band-pass peaks near its Q of 0.707.
        Assert.InRange(Gain(frequency, filter.Process), least, most);
    }

    [Fact]
    public void Resonance_lifts_the_cutoff()
    {
        var filter = new StateVariableFilter(FilterMode.LowPass, 1000, 4, Rate);

        Assert.InRange(Gain(1000, filter.Process), 3.5, 4.5);
    }

    [Fact]
    public void Sweeping_the_cutoff_every_sample_stays_bounded()
    {
        var filter = new StateVariableFilter(FilterMode.LowPass, 20, 8, Rate);
        var noise = new NoiseSource(1);
        for (var i = 0; i < Rate; i++)
        {
            // The cutoff climbs from 20 Hz to almost 20 kHz over 2000 samples, in equal ratios,
            // then drops back at once. Halfway it is 20 × √1000, about 632 Hz.
            filter.Set(20 * Math.Pow(1000, (i % 2000) / 2000.0), 8);
            Assert.InRange(Math.Abs(filter.Process(noise.NextWhite())), 0, 50);
        }
    }

    [Theory]
    [InlineData(true, 100.0, 0.95, 1.01)]
    [InlineData(true, 10000.0, 0.05, 0.15)]
    [InlineData(false, 50.0, 0.0, 0.1)]
    [InlineData(false, 10000.0, 0.9, 1.05)]
    public void One_pole_filters_slope_gently(bool lowPass, double frequency, double least, double most)
    {
        Func<float, float> process;
        if (lowPass)
        {
            var filter = new OnePoleLowPass(1000, Rate);
            process = x => filter.Process(x);
        }
        else
        {
            var filter = new OnePoleHighPass(1000, Rate);
            process = x => filter.Process(x);
        }

        // One pole falls off in proportion to frequency, so a tenfold distance leaves about 0.1.
        Assert.InRange(Gain(frequency, process), least, most);
    }

    // Peak output over peak input for a steady sine, after the filter has settled.
    private static double Gain(double frequency, Func<float, float> process)
    {
        var peak = 0f;
        for (var i = 0; i < Rate / 2; i++)
        {
            var output = process((float)Math.Sin(2 * Math.PI * frequency * i / Rate));
            if (i > Rate / 4)
            {
                // The input has amplitude 1, so the output peak is already the ratio and needs no
                // division.
                peak = Math.Max(peak, Math.Abs(output));
            }
        }

        return peak;
    }
}
