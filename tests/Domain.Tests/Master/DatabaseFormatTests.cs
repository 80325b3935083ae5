/*
 * Pins down the bytes of the database file: a header that maps each table name to an offset and a
 * length, followed by the table segments. A segment is plain MessagePack when short and an LZ4
 * extension from 64 bytes on, and reading must accept both. Write and ReadHeader are tested
 * against each other as well as against bytes written out by hand, so a change made equally to
 * both sides still fails.
 */
using System.Buffers;
using System.Buffers.Binary;
using MessagePack;
using MessagePack.Resolvers;
using Master;

namespace Game.Domain.Tests.Master;

public class DatabaseFormatTests
{
    /// <summary>
    /// No compression is switched on here, so serializing with these options gives the plain bytes
    /// that segments are compared with.
    /// </summary>
    private static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard.WithResolver(StandardResolver.Instance);

    // One string in an array: 1 byte array header, 2 bytes str8 header, then the text.
    [Theory]
    [InlineData(60, false)]
    [InlineData(61, true)]
    [InlineData(300, true)]
    public void SegmentIsCompressedFromSixtyFourPlainBytes(int textLength, bool compressed)
    {
        // 60 letters give 63 bytes and 61 give 64, one on each side of the limit. 300 letters need
        // a str16 header of 3 bytes and give 304.
        var records = new[] { new string('a', textLength) };
        var plain = MessagePackSerializer.Serialize(records, Options);

        var segment = DatabaseFormat.SerializeSegment(records, Options);

        if (!compressed)
        {
            Assert.True(plain.Length < 64);
            Assert.Equal(plain, segment);
        }
        else
        {
            Assert.True(plain.Length >= 64);
            var reader = new MessagePackReader(segment);
            var header = reader.ReadExtensionFormatHeader();
            Assert.Equal(99, header.TypeCode);
            // The length in the extension header covers everything behind it: the 5 bytes of the
            // plain length and the compressed block.
            Assert.Equal(segment.Length - (int)reader.Consumed, (int)header.Length);
            var body = segment.AsSpan((int)reader.Consumed);
            Assert.Equal(0xD2, body[0]);
            // The plain length is written as a five-byte int32, marker 0xD2 first. The decoder
            // needs it, since an LZ4 block doesn't record its own decoded size.
            Assert.Equal(plain.Length, BinaryPrimitives.ReadInt32BigEndian(body[1..5]));
            Assert.Equal(plain, Lz4BlockDecoder.Decode(body[5..], plain.Length));
        }

        // The reader isn't told which form it gets; it has to recognise it from the segment.
        Assert.Equal(records, DatabaseFormat.DeserializeSegment<string>(segment, Options));
    }

    [Fact]
    public void SixtyThreePlainBytesAreTheLongestStoredPlain()
    {
        // Secures the arithmetic the test data above rests on, independent of DatabaseFormat.
        Assert.Equal(63, MessagePackSerializer.Serialize(new[] { new string('a', 60) }, Options).Length);
        Assert.Equal(64, MessagePackSerializer.Serialize(new[] { new string('a', 61) }, Options).Length);
    }

    [Fact]
    public void HeaderGivesFiveByteOffsetsAndLengthsCountedFromTheBody()
    {
        // Bodies of 1, 2 and 1 bytes, so the offsets must be 0, 1 and 3.
        var tables = new List<(string, byte[])> { ("a", [0x90]), ("bb", [0x91, 0x01]), ("c", [0x90]) };
        var output = new ArrayBufferWriter<byte>();

        DatabaseFormat.Write(output, tables);

        // Every offset and length takes five bytes even where one would do, so the header's size
        // depends on the names alone: 1 + 13 + 14 + 13 = 41 bytes, followed by 4 bytes of body.
        byte[] expected =
        [
            0x83,
            0xA1, (byte)'a', 0x92, 0xD2, 0, 0, 0, 0, 0xD2, 0, 0, 0, 1,
            0xA2, (byte)'b', (byte)'b', 0x92, 0xD2, 0, 0, 0, 1, 0xD2, 0, 0, 0, 2,
            0xA1, (byte)'c', 0x92, 0xD2, 0, 0, 0, 3, 0xD2, 0, 0, 0, 1,
            0x90, 0x91, 0x01, 0x90,
        ];
        Assert.Equal(expected, output.WrittenSpan.ToArray());

        var entries = DatabaseFormat.ReadHeader(output.WrittenMemory, out var bodyStart);
        Assert.Equal(expected.Length - 4, bodyStart);
        Assert.Equal(
            [new("a", 0, 1), new("bb", 1, 2), new("c", 3, 1)],
            entries);
        Assert.Equal([0x91, 0x01], DatabaseFormat.Segment(output.WrittenMemory, bodyStart, entries[1]).ToArray());
    }

    /// <summary>
    /// Each case is a map with one table whose value isn't a pair: nil, three items, one item. The
    /// messages are compared exactly.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x81, 0xA1, (byte)'a', 0xC0 }, "Data is Nil, ValueTuple can not be null.")]
    [InlineData(new byte[] { 0x81, 0xA1, (byte)'a', 0x93, 0x00, 0x00, 0x00 }, "Invalid ValueTuple count")]
    [InlineData(new byte[] { 0x81, 0xA1, (byte)'a', 0x91, 0x00 }, "Invalid ValueTuple count")]
    public void MalformedHeaderValuesFail(byte[] bytes, string message)
    {
        var error = Assert.Throws<MessagePackSerializationException>(() => DatabaseFormat.ReadHeader(bytes, out _));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void SegmentBeyondTheEndOfTheFileFails()
    {
        // The header claims 5 bytes from offset 0 but only one follows. Reading the header
        // succeeds, also with one-byte numbers, and the error comes when the segment is cut out.
        byte[] bytes = [0x81, 0xA1, (byte)'a', 0x92, 0x00, 0x05, 0x90];
        var entries = DatabaseFormat.ReadHeader(bytes, out var bodyStart);

        Assert.Throws<MessagePackSerializationException>(() => DatabaseFormat.Segment(bytes, bodyStart, entries[0]));
    }
}
