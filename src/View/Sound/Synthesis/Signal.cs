namespace Game.View.Sound.Synthesis;

/// <summary>Operations on whole sample buffers: mixing struck resonances, running effects, folding loop tails, fades and levels.</summary>
public static class Signal
{
    // Below this a decaying resonance is inaudible in 16-bit output, so rendering it further is wasted work.
    private const double Silence = 3e-5;

    public static int Samples(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);

    /// <summary>Adds a strike of the given resonances at <paramref name="offset"/>; past the end it wraps to the start when <paramref name="wrap"/> is set.</summary>
    public static void AddStrike(float[] buffer, int offset, ReadOnlySpan<Mode> modes, double gain, int sampleRate, bool wrap = false)
    {
        // A strike still needs a few samples to rise, or its first sample is a click.
        var attack = Math.Max(1, Samples(0.0008, sampleRate));
        foreach (var mode in modes)
        {
            if (mode.Frequency <= 0 || mode.Frequency >= sampleRate / 2.0)
            {
                continue;
            }

            var sine = new DampedSine(mode.Frequency, mode.HalfLife, sampleRate);
            var amplitude = gain * mode.Amplitude;
            var length = (int)Math.Ceiling(mode.HalfLife * sampleRate * Math.Log2(Math.Abs(amplitude) / Silence + 1));
            if (!wrap)
            {
                length = Math.Min(length, buffer.Length - offset);
            }

            length = Math.Min(length, buffer.Length);
            for (var i = 0; i < length; i++)
            {
                var rise = i < attack ? Math.Sin(0.5 * Math.PI * i / attack) : 1.0;
                var index = offset + i;
                if (index >= buffer.Length)
                {
                    index -= buffer.Length;
                }

                buffer[index] += (float)(sine.Next() * amplitude * rise);
            }
        }
    }

    /// <summary>Adds <paramref name="source"/> at <paramref name="offset"/> with a gain, wrapping past the end when <paramref name="wrap"/> is set.</summary>
    public static void MixInto(float[] buffer, int offset, ReadOnlySpan<float> source, double gain, bool wrap = false)
    {
        var g = (float)gain;
        for (var i = 0; i < source.Length; i++)
        {
            var index = offset + i;
            if (index >= buffer.Length)
            {
                if (!wrap)
                {
                    return;
                }

                index %= buffer.Length;
            }

            buffer[index] += source[i] * g;
        }
    }

    public static void Process<T>(Span<float> samples, ref T processor)
        where T : ISampleProcessor
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = processor.Process(samples[i]);
        }
    }

    /// <summary>
    /// Runs an effect over a loop as if the loop had always been playing: the loop's last
    /// <paramref name="memorySamples"/> samples first fill the effect's memory, so echoes from the end of the
    /// loop sound at its start. The memory should outlast the effect's audible tail.
    /// </summary>
    public static void ProcessLoop<T>(float[] loop, T processor, int memorySamples)
        where T : class, ISampleProcessor
    {
        var warmUp = Math.Clamp(memorySamples, 0, loop.Length);
        for (var i = loop.Length - warmUp; i < loop.Length; i++)
        {
            processor.Process(loop[i]);
        }

        for (var i = 0; i < loop.Length; i++)
        {
            loop[i] = processor.Process(loop[i]);
        }
    }

    /// <summary>
    /// <see cref="ProcessLoop{T}"/> split into equal sections run side by side, each with its own effect made by
    /// <paramref name="create"/> and warmed up on the <paramref name="memorySamples"/> before it. Where the effect's
    /// tail is shorter than the memory the result matches one long pass; it depends only on the section count,
    /// never on how many threads ran it.
    /// </summary>
    public static void ProcessLoopInSections<T>(float[] loop, Func<T> create, int memorySamples, int sections)
        where T : ISampleProcessor
    {
        if (sections < 1 || loop.Length % sections != 0)
        {
            throw new ArgumentException("The loop must split into a whole number of equal sections.", nameof(sections));
        }

        var output = new float[loop.Length];
        var sectionLength = loop.Length / sections;
        var warmUp = Math.Clamp(memorySamples, 0, loop.Length);
        Parallel.For(0, sections, section =>
        {
            var processor = create();
            var start = section * sectionLength;
            for (var back = warmUp; back > 0; back--)
            {
                var index = start - back;
                processor.Process(loop[index < 0 ? index + loop.Length : index]);
            }

            for (var i = start; i < start + sectionLength; i++)
            {
                output[i] = processor.Process(loop[i]);
            }
        });
        output.CopyTo(loop, 0);
    }

    /// <summary>Folds everything past <paramref name="loopLength"/> back onto the start, so tails crossing the loop end carry on after the seam.</summary>
    public static float[] Fold(ReadOnlySpan<float> samples, int loopLength)
    {
        if (loopLength <= 0)
        {
            throw new ArgumentException("The loop must be at least one sample long.", nameof(loopLength));
        }

        var loop = new float[loopLength];
        for (var i = 0; i < samples.Length; i++)
        {
            loop[i % loopLength] += samples[i];
        }

        return loop;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var sample in samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        return peak;
    }

    public static double Mean(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return 0;
        }

        var sum = 0.0;
        foreach (var sample in samples)
        {
            sum += sample;
        }

        return sum / samples.Length;
    }

    public static void Scale(Span<float> samples, double gain)
    {
        var g = (float)gain;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= g;
        }
    }

    /// <summary>Scales so that the loudest sample has level <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> samples, double peak)
    {
        var current = Peak(samples);
        if (current > 0)
        {
            Scale(samples, peak / current);
        }
    }

    /// <summary>Removes a constant offset; for a loop this keeps the seam intact, unlike a high-pass filter started at the loop's first sample.</summary>
    public static void RemoveMean(Span<float> samples)
    {
        var mean = (float)Mean(samples);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }
    }

    /// <summary>Raised-cosine fades at both ends, so a clip starts and stops at zero with zero slope.</summary>
    public static void FadeEdges(Span<float> samples, int fadeInSamples, int fadeOutSamples)
    {
        fadeInSamples = Math.Min(fadeInSamples, samples.Length);
        fadeOutSamples = Math.Min(fadeOutSamples, samples.Length);
        for (var i = 0; i < fadeInSamples; i++)
        {
            samples[i] *= (float)(0.5 - (0.5 * Math.Cos(Math.PI * i / fadeInSamples)));
        }

        for (var i = 0; i < fadeOutSamples; i++)
        {
            var index = samples.Length - 1 - i;
            samples[index] *= (float)(0.5 - (0.5 * Math.Cos(Math.PI * i / fadeOutSamples)));
        }
    }
}
