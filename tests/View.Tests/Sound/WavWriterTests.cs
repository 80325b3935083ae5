/*
 * Writes each named clip to a temporary directory and reads the raw bytes back, so the header is
 * checked at fixed offsets without a WAV parser. The directory belongs to one test case and is
 * deleted with its contents afterwards.
 */
using Game.View.Sound;

namespace Game.View.Tests.Sound;

public sealed class WavWriterTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("cubeway-sound-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    public static TheoryData<string> AllNames => [.. SoundNames.All];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_writes_a_playable_pcm_file(string name)
    {
        var clip = SoundLibrary.Get(name);
        var path = Path.Combine(directory, name + ".wav");

        WavWriter.Write(path, clip);

        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF"u8.ToArray(), bytes[..4]);
        // The size field leaves out itself and the four-byte tag before it.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVE"u8.ToArray(), bytes[8..12]);
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
        Assert.Equal(clip.Channels, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(clip.SampleRate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal("data"u8.ToArray(), bytes[36..40]);
        Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(bytes, 40));
        var pcm = clip.ToPcm16();
        var middle = pcm.Length / 2;
        // Data starts at byte 44 with two bytes a sample; a sample from the middle reveals a
        // shifted or mis-sized body.
        Assert.Equal(pcm[middle], BitConverter.ToInt16(bytes, 44 + (middle * 2)));
    }
}
