/*
 * Checks the library of generated sounds: the quality of the clips themselves and the way they are
 * made, cached and looked up. The quality tests measure the samples of each named clip for
 * loudness, offset, clean edges, a smooth music loop and how well effects can be told apart. The
 * others compare fresh renders with the cached clip, and check the waiting calls and the names
 * that are refused. Small helpers at the end supply the ratio, peak and percentile that the
 * measurements use.
 */
using Game.View.Sound;

namespace Game.View.Tests.Sound;

public class SoundLibraryTests
{
    /// <summary>
    /// A little below 1, so that a clip which touches the limits of the sample range fails.
    /// </summary>
    private const double FullScale = 0.99;

    public static TheoryData<string> AllNames => [.. SoundNames.All];

    public static TheoryData<string> EffectNames => [.. SoundNames.Effects];

    public static TheoryData<string, string> EffectPairs
    {
        get
        {
            var pairs = new TheoryData<string, string>();
            for (var i = 0; i < SoundNames.Effects.Count; i++)
            {
                // Starting after i gives each pair once and never pairs an effect with itself: 4
                // effects would give 6 pairs.
                for (var j = i + 1; j < SoundNames.Effects.Count; j++)
                {
                    pairs.Add(SoundNames.Effects[i], SoundNames.Effects[j]);
                }
            }

            return pairs;
        }
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_name_has_a_mono_clip_at_the_library_rate(string name)
    {
        var clip = SoundLibrary.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundLibrary.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.True(clip.FrameCount > 0);
        // The main track must loop, and every other clip must not.
        Assert.Equal(name == SoundNames.Main, clip.Loop);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clips_are_audible_never_clip_and_carry_no_offset(string name)
    {
        var samples = SoundLibrary.Get(name).Samples.Span;

        var peak = 0f;
        double sum = 0;
        double squares = 0;
        foreach (var sample in samples)
        {
            // Checked first, since a sample that is not a number would spoil the sums that follow.
            Assert.True(float.IsFinite(sample), "a sample is not a number");
            peak = Math.Max(peak, Math.Abs(sample));
            // The sums are kept in double, as small float errors would add up over a clip of a
            // minute or more.
            sum += sample;
            squares += sample * (double)sample;
        }

        Assert.InRange(peak, 0.2, FullScale);
        // The root of the mean square measures loudness over the whole clip, so a single loud
        // sample in a silent clip does not pass. A steady sine with a peak of 0.2 would reach
        // about 0.14.
        Assert.True(Math.Sqrt(squares / samples.Length) > 0.02, "the clip is all but silent");
        // The mean should be near zero, or the whole wave sits off centre.
        Assert.InRange(sum / samples.Length, -0.002, 0.002);
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Effects_are_short_one_shots(string name)
    {
        var clip = SoundLibrary.Get(name);

        Assert.False(clip.Loop);
        Assert.InRange(clip.DurationSeconds, 0.03, 2.5);
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Effects_start_and_end_at_rest(string name)
    {
        var samples = SoundLibrary.Get(name).Samples.Span;
        // The number of samples in a millisecond, rounded down: a rate of 44100 would give 44.
        var edge = SoundLibrary.SampleRate / 1000;

        // The first and last samples must be all but zero, so that playback does not begin or end
        // with a jump.
        Assert.InRange(Math.Abs(samples[0]), 0, 0.001);
        Assert.InRange(Math.Abs(samples[^1]), 0, 0.001);
        // A sound cut off while loud clicks even after a fade of a few samples; its last millisecond must be quiet.
        Assert.InRange(MaxAbs(samples[^edge..]), 0, 0.02);
        Assert.InRange(MaxAbs(samples[..4]), 0, 0.02);
    }

    [Fact]
    public void Music_is_a_loop_of_at_least_a_minute()
    {
        var clip = SoundLibrary.Get(SoundNames.Main);

        Assert.True(clip.Loop);
        Assert.True(clip.DurationSeconds >= 60, $"the loop lasts {clip.DurationSeconds} s");
    }

    [Fact]
    public void Music_loop_seam_flows_like_any_other_sample()
    {
        var samples = SoundLibrary.Get(SoundNames.Main).Samples.Span;
        var n = samples.Length;
        var steps = new double[n - 1];
        // There are n - 1 differences between neighbours but only n - 2 curvatures, because each
        // of those needs a sample on both sides.
        var curvatures = new double[n - 2];
        for (var i = 1; i < n; i++)
        {
            steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
            if (i < n - 1)
            {
                // The second difference is zero on a straight line: 0.1, 0.2, 0.3 gives 0.3 - 0.4
                // + 0.1 = 0. It grows where the slope changes suddenly.
                curvatures[i - 1] = Math.Abs(samples[i + 1] - (2.0 * samples[i]) + samples[i - 1]);
            }
        }

        // The limit is the 99th percentile and not the maximum, so one rough spot inside the track
        // cannot excuse a rough seam.
        var typicalStep = Percentile(steps, 0.99);
        var typicalCurvature = Percentile(curvatures, 0.99);

        // In a loop the first sample follows the last, so these two are neighbours.
        var seamStep = Math.Abs(samples[0] - samples[n - 1]);
        // A jump hides better in the first difference than in the second, where a smooth signal is nearly zero.
        var curvatureBefore = Math.Abs(samples[0] - (2.0 * samples[n - 1]) + samples[n - 2]);
        // Two curvatures reach across the seam, one centred on the last sample and one on the
        // first, so both are checked.
        var curvatureAfter = Math.Abs(samples[1] - (2.0 * samples[0]) + samples[n - 1]);

        Assert.InRange(seamStep, 0, typicalStep);
        Assert.InRange(curvatureBefore, 0, typicalCurvature);
        Assert.InRange(curvatureAfter, 0, typicalCurvature);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Generation_is_deterministic(string name)
    {
        var first = SoundLibrary.Generate(name);
        // Generate is called twice for two separate renders, while Get below returns the clip the
        // library keeps.
        var second = SoundLibrary.Generate(name);

        Assert.True(first.Samples.Span.SequenceEqual(second.Samples.Span), "two renders differ");
        Assert.True(first.Samples.Span.SequenceEqual(SoundLibrary.Get(name).Samples.Span), "the cached clip differs from a fresh render");
    }

    [Theory]
    [MemberData(nameof(EffectPairs))]
    public void Effects_differ_from_one_another(string a, string b)
    {
        var first = SoundLibrary.Get(a);
        var second = SoundLibrary.Get(b);

        Assert.False(first.Samples.Span.SequenceEqual(second.Samples.Span), "the two clips are identical");
        // A listener tells short sounds apart by length, brightness and where in time the energy sits;
        // two effects close in all three would be hard to tell apart in play.
        var lengthRatio = Ratio(first.FrameCount, second.FrameCount);
        // The centroid is the clip's brightness as a frequency. It is compared as a ratio, as the
        // length is, while the time of the energy is compared as a difference in seconds.
        var centroidRatio = Ratio(
            SpectrumAnalysis.Centroid(first.Samples.Span, first.SampleRate),
            SpectrumAnalysis.Centroid(second.Samples.Span, second.SampleRate));
        var timeA = SpectrumAnalysis.TemporalCentroid(first.Samples.Span, first.SampleRate);
        var timeB = SpectrumAnalysis.TemporalCentroid(second.Samples.Span, second.SampleRate);
        // One clear difference is enough. Clips of 1000 and 1100 frames pass on length alone, as
        // 1.1 is above 1.08.
        Assert.True(
            lengthRatio > 1.08 || centroidRatio > 1.1 || Math.Abs(timeA - timeB) > 0.04,
            $"{a} and {b} are alike: lengths within {lengthRatio:F3}x, spectral centroids within {centroidRatio:F3}x, energy at {timeA:F3} s and {timeB:F3} s");
    }

    [Fact]
    public void Cached_clip_is_shared()
    {
        // The same object must come back, not merely equal samples.
        Assert.Same(SoundLibrary.Get(SoundNames.Click), SoundLibrary.Get(SoundNames.Click));
        Assert.True(SoundLibrary.IsReady(SoundNames.Click));
    }

    [Fact]
    public async Task Asynchronous_request_yields_the_cached_clip()
    {
        var clip = await SoundLibrary.GetAsync(SoundNames.BlockPlaced);

        Assert.Same(SoundLibrary.Get(SoundNames.BlockPlaced), clip);
    }

    [Fact]
    public async Task Preparing_leaves_every_named_clip_ready()
    {
        // One name is listed twice, so a repeated request must not make the call fail.
        string[] names = [SoundNames.EnemyKilled, SoundNames.FadeOut, SoundNames.EnemyKilled];

        await SoundLibrary.PrepareAsync(names);

        Assert.All(names, name => Assert.True(SoundLibrary.IsReady(name)));
    }

    [Fact]
    public async Task Preparing_an_unknown_name_fails_before_any_work()
    {
        // A known name comes first, so the unknown one must be found even when it is not at the
        // head of the list.
        await Assert.ThrowsAsync<KeyNotFoundException>(() => SoundLibrary.PrepareAsync([SoundNames.Click, "Missing"]));
    }

    /// <summary>
    /// The second row shows that case matters: the track is known as "Main".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("main")]
    [InlineData("Unknown")]
    public void Unknown_names_are_missing_keys(string name)
    {
        Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Get(name));
        Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Generate(name));
        // An unknown name is an error here too, not simply a clip that is not ready.
        Assert.Throws<KeyNotFoundException>(() => SoundLibrary.IsReady(name));
    }

    [Fact]
    public void Null_name_is_refused()
    {
        // Null is told apart from an unknown name by its own exception type.
        Assert.Throws<ArgumentNullException>(() => SoundLibrary.Get(null!));
    }

    /// <summary>
    /// The larger value is divided by the smaller, so the order does not matter and the result is
    /// at least 1 for positive values: 800 and 1000 give 1.25 either way.
    /// </summary>
    private static double Ratio(double x, double y) => Math.Max(x, y) / Math.Min(x, y);

    /// <summary>
    /// Returns 0 for an empty span.
    /// </summary>
    private static float MaxAbs(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var sample in samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        return peak;
    }

    private static double Percentile(double[] values, double fraction)
    {
        // Sorts a copy, so the caller's array keeps its order in time.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // The index is rounded down, with no blending between neighbours: for 1000 values and 0.99
        // it is 989. The array must hold at least one value, and the fraction must lie between 0
        // and 1.
        return sorted[(int)(fraction * (sorted.Length - 1))];
    }
}
