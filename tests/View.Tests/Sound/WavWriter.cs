/*
 * Lays out a 44-byte header followed by the samples, relying on BinaryWriter's little-endian
 * order, which WAV requires.
 */
using System.Text;
using Game.View.Sound;

namespace Game.View.Tests.Sound;

/// <summary>Writes a clip as a 16-bit PCM WAV file, so that a person can listen to what the synthesis made.</summary>
public static class WavWriter
{
    public static void Write(string path, SoundClipData clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var pcm = clip.ToPcm16();
        const int bytesPerSample = 2;
        // The length already covers all channels, so the channel count is not a factor.
        var dataBytes = pcm.Length * bytesPerSample;
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        writer.Write("RIFF"u8);
        // Counts everything after this field: 36 header bytes plus data, so 1000 samples give
        // 2036.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        // Field widths matter here: a cast to short writes two bytes, a plain int four.
        writer.Write((short)1);
        writer.Write((short)clip.Channels);
        writer.Write(clip.SampleRate);
        writer.Write(clip.SampleRate * clip.Channels * bytesPerSample);
        writer.Write((short)(clip.Channels * bytesPerSample));
        writer.Write((short)(bytesPerSample * 8));
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var sample in pcm)
        {
            writer.Write(sample);
        }
    }
}
