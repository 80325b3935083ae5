namespace Game.View.Sound;

/// <summary>A synthesised sound ready to hand to an audio device: float samples in [-1, 1], interleaved by channel.</summary>
public sealed class SoundClipData
{
    private readonly ReadOnlyMemory<float> samples;

    public SoundClipData(string name, int sampleRate, int channels, ReadOnlyMemory<float> samples, bool loop)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0)
        {
            throw new ArgumentException("The sample rate must be positive.", nameof(sampleRate));
        }

        if (channels <= 0)
        {
            throw new ArgumentException("A clip needs at least one channel.", nameof(channels));
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The samples must hold whole frames.", nameof(samples));
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = samples;
        Loop = loop;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public ReadOnlyMemory<float> Samples => samples;

    /// <summary>Whether the clip is meant to repeat; its last sample then leads straight into its first.</summary>
    public bool Loop { get; }

    public int FrameCount => samples.Length / Channels;

    public double DurationSeconds => (double)FrameCount / SampleRate;

    /// <summary>The samples as signed 16-bit PCM, rounded and clamped to full scale.</summary>
    public short[] ToPcm16()
    {
        var source = samples.Span;
        var pcm = new short[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            var scaled = Math.Round(Math.Clamp(source[i], -1f, 1f) * 32767.0);
            pcm[i] = (short)scaled;
        }

        return pcm;
    }
}
