/*
 * Checks the sound effects and buffer helpers by feeding them small, known signals and comparing
 * samples. Delay and reverb get a single impulse, so their output is the bare echo pattern. The
 * loop tests compare Signal's seamless processing with a slower or simpler route to the same
 * result. The processors carry state from sample to sample, so each comparison starts from new
 * instances.
 */
using Game.View.Sound.Synthesis;

namespace Game.View.Tests.Sound.Synthesis;

public class EffectTests
{
    private const int Rate = 44100;

    [Fact]
    public void Feedback_delay_echoes_after_its_delay_and_fades()
    {
        // The impulse passes at full level, returns after 100 samples at 0.4, and comes round
        // again near 200 at no more than 0.4 × 0.5 = 0.2.
        var delay = new FeedbackDelay(100, 0.5, 0.4, 20000, Rate);
        var output = new float[400];
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = delay.Process(i == 0 ? 1f : 0f);
        }

        Assert.Equal(1f, output[0]);
        Assert.All(output[1..100], x => Assert.Equal(0f, x));
        Assert.Equal(0.4f, output[100], 4);
        Assert.InRange(Signal.Peak(output.AsSpan(200, 100)), 0.1, 0.2);
        Assert.True(Signal.Peak(output.AsSpan(300, 100)) < Signal.Peak(output.AsSpan(200, 100)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Feedback_delay_needs_a_delay(int samples)
    {
        // Throws matches the exact exception type, so a subclass such as
        // ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => new FeedbackDelay(samples, 0.5, 0.5, 1000, Rate));
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(0.9)]
    public void Reverb_rings_on_and_dies_away(double roomSize)
    {
        var room = new Reverb(roomSize, 0.5, 1.0, 0.0, Rate);
        // Six seconds leave a full last second to measure, which must peak below a hundredth of
        // the first quarter second.
        var output = new float[Rate * 6];
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = room.Process(i == 0 ? 1f : 0f);
        }

        var early = Signal.Peak(output.AsSpan(0, Rate / 4));
        var late = Signal.Peak(output.AsSpan(Rate * 5, Rate));
        Assert.True(early > 0.01, "the room is silent");
        Assert.True(late < early * 0.01, "the room does not die away");
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.3, 0.3)]
    [InlineData(-0.5, -0.5)]
    public void Soft_limiter_leaves_quiet_samples_alone(float input, float expected)
    {
        Assert.Equal(expected, new SoftLimiter(0.5, 0.9).Apply(input));
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1.0f)]
    [InlineData(5.0f)]
    [InlineData(1000.0f)]
    public void Soft_limiter_bends_loud_samples_under_the_ceiling_keeping_sign_and_order(float input)
    {
        // Samples up to 0.5 pass unchanged and louder ones approach 0.9.
        var limiter = new SoftLimiter(0.5, 0.9);

        var output = limiter.Apply(input);

        Assert.InRange(output, 0.5f, 0.9f);
        Assert.Equal(-output, limiter.Apply(-input));
        // Equality is allowed because very loud inputs may round to the same float near the
        // ceiling.
        Assert.True(limiter.Apply(input * 1.01f) >= output);
    }

    [Fact]
    public void Fold_lays_the_tail_over_the_start()
    {
        float[] samples = [1, 2, 3, 4, 5, 6, 7];

        // With a loop length of 4, samples 5, 6 and 7 are added onto positions 0, 1 and 2, and
        // position 3 has no tail to take.
        Assert.Equal([1 + 5 + 0f, 2 + 6, 3 + 7, 4], Signal.Fold(samples, 4));
    }

    [Fact]
    public void Loop_processing_matches_a_loop_that_has_been_playing_for_long()
    {
        // An impulse near the end of the loop: its echoes must come back at the start.
        var loop = new float[3000];
        loop[2900] = 1;
        var reference = new FeedbackDelay(250, 0.6, 0.5, 5000, Rate);
        var settled = new float[loop.Length];
        // The filter keeps its state between passes while the buffer is overwritten, so only the
        // twentieth pass remains. Twelve echoes fit in a loop, and 0.6 to the twelfth is about
        // 0.002, so the start-up has long faded.
        for (var pass = 0; pass < 20; pass++)
        {
            for (var i = 0; i < loop.Length; i++)
            {
                settled[i] = reference.Process(loop[i]);
            }
        }

        var processed = (float[])loop.Clone();
        Signal.ProcessLoop(processed, new FeedbackDelay(250, 0.6, 0.5, 5000, Rate), memorySamples: loop.Length);

        // The impulse at 2900 echoes 250 samples later, at 3150, which is position 150 of the next
        // round.
        Assert.True(processed[150] > 0.1f, "the echo did not cross the seam");
        for (var i = 0; i < loop.Length; i++)
        {
            Assert.Equal(settled[i], processed[i], 3);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void Loop_processing_in_sections_matches_one_pass(int sections)
    {
        var loop = new float[12_000];
        var noise = new NoiseSource(3);
        // Sparse impulses, 997 samples apart, fall at varied distances from the section borders.
        for (var i = 0; i < loop.Length; i += 997)
        {
            loop[i] = noise.NextWhite();
        }

        var whole = (float[])loop.Clone();
        Signal.ProcessLoop(whole, new FeedbackDelay(300, 0.3, 0.5, 8000, Rate), memorySamples: 6000);
        var split = (float[])loop.Clone();
        // A factory is passed because sections cannot share one running delay. With 4 or 12
        // sections the 6000 samples of memory exceed a section's length, so the warm-up has to
        // reach back across several.
        Signal.ProcessLoopInSections(split, () => new FeedbackDelay(300, 0.3, 0.5, 8000, Rate), memorySamples: 6000, sections);

        for (var i = 0; i < loop.Length; i++)
        {
            Assert.Equal(whole[i], split[i], 5);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Loop_sections_must_be_equal(int sections)
    {
        // Seven does not divide 12,000, and zero gives no sections at all.
        Assert.Throws<ArgumentException>(() => Signal.ProcessLoopInSections(new float[12_000], () => new FeedbackDelay(10, 0.1, 0.1, 1000, Rate), 100, sections));
    }

    [Fact]
    public void Strike_wraps_past_the_end_only_when_asked()
    {
        Mode[] ring = [new(441, 1.0, 0.5)];
        var open = new float[1000];
        var wrapped = new float[1000];

        // At 441 Hz a cycle is 100 samples, so one cycle fits between 900 and the end and the rest
        // must be dropped or wrapped.
        Signal.AddStrike(open, 900, ring, 1.0, Rate);
        Signal.AddStrike(wrapped, 900, ring, 1.0, Rate, wrap: true);

        Assert.Equal(0f, Signal.Peak(open.AsSpan(0, 800)));
        Assert.True(Signal.Peak(wrapped.AsSpan(0, 800)) > 0.5f);
        Assert.Equal(open[950], wrapped[950]);
    }

    [Fact]
    public void Edge_fades_start_and_end_at_zero()
    {
        var samples = Enumerable.Repeat(1f, 100).ToArray();

        // Sample 5 lies inside the 10-sample fade-in, and sample 50 lies outside both fades.
        Signal.FadeEdges(samples, 10, 20);

        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        Assert.Equal(1f, samples[50]);
        Assert.True(samples[5] is > 0 and < 1);
    }
}
