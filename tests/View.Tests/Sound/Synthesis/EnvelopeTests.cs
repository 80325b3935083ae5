/*
 * Pins the envelope and pitch curves to values worked out by hand at chosen times. The ADSR cases
 * share one immutable-by-use shape, read both point by point and as a rendered buffer, while the
 * other curves are evaluated directly. Times before the start and after the end are included where
 * the curve must be silent or hold.
 */
using Game.View.Sound.Synthesis;

namespace Game.View.Tests.Sound.Synthesis;

public class EnvelopeTests
{
    private static readonly Adsr shape = new(0.1, 0.2, 0.5, 0.3);

    [Theory]
    [InlineData(-0.1, 0.0)]
    [InlineData(0.0, 0.0)]
    [InlineData(0.1, 1.0)]
    [InlineData(3.0, 0.5)]
    [InlineData(4.0, 0.25)]
    [InlineData(4.3, 0.0)]
    [InlineData(5.0, 0.0)]
    public void Adsr_passes_through_its_stages(double time, double expected)
    {
        // The gate closes at 3.85 from the sustain level 0.5; at 4.0 half of the 0.3 s release has
        // passed, leaving 0.25.
        Assert.Equal(expected, shape.Level(time, gate: 3.85), 3);
    }

    [Theory]
    [InlineData(0.05)]
    [InlineData(0.15)]
    [InlineData(1.0)]
    public void Adsr_release_starts_where_the_note_was(double gate)
    {
        // The three gates close during attack, decay and sustain, so a release that started from a
        // fixed level would show a jump.
        var before = shape.Level(gate - 1e-7, gate);
        var after = shape.Level(gate + 1e-7, gate);

        Assert.Equal(before, after, 5);
    }

    [Fact]
    public void Rendered_adsr_holds_the_same_levels()
    {
        var levels = shape.Render(0.5, 1000);

        // The gate plus the release lasts 0.5 + 0.3 = 0.8 s, which is 800 samples at 1000 Hz.
        Assert.Equal(800, levels.Length);
        Assert.Equal(shape.Level(0.25, 0.5), levels[250], 5);
        Assert.Equal(0f, levels[0]);
    }

    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.2, 0.5)]
    [InlineData(0.4, 0.25)]
    [InlineData(-0.1, 0.0)]
    public void Decay_halves_every_half_life(double time, double expected)
    {
        Assert.Equal(expected, Envelope.Decay(time, 0.2), 6);
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.3, 1.0)]
    [InlineData(1.0, 0.0)]
    [InlineData(1.5, 0.0)]
    public void Swell_rises_to_its_peak_and_falls_to_silence(double time, double expected)
    {
        Assert.Equal(expected, Envelope.Swell(time, 0.3, 1.0), 6);
    }

    [Theory]
    [InlineData(0.0, 200.0)]
    [InlineData(0.5, 400.0)]
    [InlineData(1.0, 800.0)]
    [InlineData(2.0, 800.0)]
    public void Pitch_sweep_glides_in_equal_ratios(double time, double expected)
    {
        // The whole sweep is a factor of 4, so halfway is a factor of 2: 400 Hz, not the linear
        // 500.
        Assert.Equal(expected, new PitchSweep(200, 800, 1.0).At(time), 6);
    }
}
