/*
 * Turns sample buffers into single numbers that tests can compare, such as a brightness, a peak
 * pitch or a point in time. The spectral measures go through AverageSpectrum, which windows
 * overlapping frames, transforms each in place with Fft and averages the magnitudes. The temporal
 * measure works on the samples directly. Nothing is kept between calls.
 */
using System.Numerics;

namespace Game.View.Tests.Sound;

/// <summary>Spectral measures for telling sounds apart in tests.</summary>
public static class SpectrumAnalysis
{
    /// <summary>
    /// Must stay a power of two, because Fft halves and doubles its way through the frame.
    /// </summary>
    private const int FrameSize = 2048;

    /// <summary>Average magnitude spectrum over Hann-windowed frames; bin k is k * rate / 2048 hertz.</summary>
    public static double[] AverageSpectrum(ReadOnlySpan<float> samples)
    {
        var sum = new double[FrameSize / 2];
        var frame = new Complex[FrameSize];
        var frames = 0;
        // Frames overlap by half, so sound faded by one window's edge sits near the middle of the
        // next. Samples past the end read as zero: 3000 samples give three frames, starting at 0,
        // 1024 and 2048.
        for (var start = 0; start < samples.Length; start += FrameSize / 2)
        {
            for (var i = 0; i < FrameSize; i++)
            {
                var index = start + i;
                var value = index < samples.Length ? samples[index] : 0f;
                var window = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (FrameSize - 1)));
                frame[i] = new Complex(value * window, 0);
            }

            Fft(frame);
            for (var k = 0; k < sum.Length; k++)
            {
                sum[k] += frame[k].Magnitude;
            }

            frames++;
        }

        for (var k = 0; k < sum.Length; k++)
        {
            // An empty input has no frames; dividing by 1 then returns zeros instead of NaN.
            sum[k] /= Math.Max(frames, 1);
        }

        return sum;
    }

    /// <summary>The magnitude-weighted mean frequency, in hertz.</summary>
    public static double Centroid(ReadOnlySpan<float> samples, int sampleRate)
    {
        var spectrum = AverageSpectrum(samples);
        double weighted = 0;
        double total = 0;
        // Starts at 1 so that a constant offset, which gathers in bin 0, does not pull the mean
        // down.
        for (var k = 1; k < spectrum.Length; k++)
        {
            weighted += spectrum[k] * k * sampleRate / (double)FrameSize;
            total += spectrum[k];
        }

        return total > 0 ? weighted / total : 0;
    }

    /// <summary>The energy-weighted mean time, in seconds: early for a hit that dies away, late for a swell.</summary>
    public static double TemporalCentroid(ReadOnlySpan<float> samples, int sampleRate)
    {
        double weighted = 0;
        double total = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var energy = samples[i] * (double)samples[i];
            weighted += energy * i;
            total += energy;
        }

        return total > 0 ? weighted / total / sampleRate : 0;
    }

    /// <summary>Frequency of the strongest bin, in hertz.</summary>
    public static double PeakFrequency(ReadOnlySpan<float> samples, int sampleRate)
    {
        var spectrum = AverageSpectrum(samples);
        // Silence leaves bin 1 as the answer, so the result is sampleRate / 2048 and not zero.
        var best = 1;
        for (var k = 2; k < spectrum.Length; k++)
        {
            if (spectrum[k] > spectrum[best])
            {
                best = k;
            }
        }

        return best * sampleRate / (double)FrameSize;
    }

    private static void Fft(Complex[] data)
    {
        var n = data.Length;
        // Reorders the data by bit-reversed index, with j counting in reverse. For n = 8, index 1
        // swaps with 4 and 3 with 6; the test i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (data[i], data[j]) = (data[j], data[i]);
            }
        }

        // Merges transforms of half the length into longer ones, which relies on the reordering
        // above.
        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = -2 * Math.PI / length;
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (var i = 0; i < n; i += length)
            {
                var w = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var even = data[i + k];
                    var odd = data[i + k + (length / 2)] * w;
                    data[i + k] = even + odd;
                    data[i + k + (length / 2)] = even - odd;
                    w *= step;
                }
            }
        }
    }
}
