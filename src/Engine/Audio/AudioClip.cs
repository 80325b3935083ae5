using Raylib_cs;

namespace Zerin.Engine.Audio;

/// <summary>A sound held as interleaved 16-bit samples, made from sample arrays; every source that plays it shares the data.</summary>
public sealed class AudioClip : IDisposable
{
    private readonly short[] samples;
    private Sound native;
    private int loadedGeneration = -1;
    private byte[]? wav;

    private AudioClip(string name, short[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentException("A clip has one or two channels.", nameof(channels));
        }
        if (frequency <= 0)
        {
            throw new ArgumentException("The sample rate must be positive.", nameof(frequency));
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(samples));
        }
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Samples a channel.</summary>
    public int Frames => samples.Length / Channels;

    public float Length => (float)Frames / Frequency;

    public bool IsEmpty => samples.Length == 0;

    /// <summary>The 16-bit samples, channels interleaved.</summary>
    public ReadOnlySpan<short> Samples => samples;

    /// <summary>A clip from samples between −1 and 1 (values outside are clipped), channels interleaved.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
        return new AudioClip(name, pcm, channels, frequency);
    }

    /// <summary>A clip from 16-bit samples, channels interleaved; the array is copied.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<short> samples, int channels, int frequency) =>
        new(name, samples.ToArray(), channels, frequency);

    public void Dispose()
    {
        if (loadedGeneration == AudioDevice.Generation && AudioDevice.IsReal)
        {
            Raylib.UnloadSound(native);
        }
        loadedGeneration = -1;
        native = default;
    }

    /// <summary>The loaded sound that aliases of every source share; loaded on first play on a real device.</summary>
    internal unsafe Sound GetSound()
    {
        if (loadedGeneration != AudioDevice.Generation)
        {
            fixed (short* p = samples)
            {
                var wave = new Wave { SampleCount = (uint)Frames, SampleRate = (uint)Frequency, SampleSize = 16, Channels = (uint)Channels, Data = p };
                native = Raylib.LoadSoundFromWave(wave);
            }
            loadedGeneration = AudioDevice.Generation;
        }
        return native;
    }

    /// <summary>
    /// Makes the WAV form that streamed music plays from now, so the first play does not: a long clip's form is
    /// megabytes, better made on the thread that made the clip than in a game frame.
    /// </summary>
    public void PrepareStream() => GetWav();

    /// <summary>The clip as a WAV file in memory, for raylib's streamed (and seamlessly looping) music.</summary>
    internal byte[] GetWav()
    {
        var made = Volatile.Read(ref wav);
        if (made is not null)
        {
            return made;
        }
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)Channels);
        w.Write(Frequency);
        w.Write(Frequency * Channels * 2);
        w.Write((short)(Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Flush();
        var data = bytes.AsSpan(44);
        if (BitConverter.IsLittleEndian)
        {
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(data);
        }
        else
        {
            for (var i = 0; i < samples.Length; i++)
            {
                System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
            }
        }
        return Interlocked.CompareExchange(ref wav, bytes, null) ?? bytes;
    }
}
