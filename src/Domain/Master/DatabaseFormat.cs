using System.Buffers;
using MessagePack;

namespace Master;

/// <summary>
/// The database file: a header map from table name to [offset, length] (both 5-byte int32), then the table
/// segments back to back, offsets counted from the first byte after the header.
/// </summary>
public static class DatabaseFormat
{
    /// <summary>Plain table encodings shorter than this are stored as they are.</summary>
    public const int CompressionMinLength = 64;

    public readonly record struct TableEntry(string Name, int Offset, int Length);

    public static void Write(IBufferWriter<byte> output, IReadOnlyList<(string Name, byte[] Segment)> tables)
    {
        var writer = new MessagePackWriter(output);
        writer.WriteMapHeader(tables.Count);
        var offset = 0;
        foreach (var (name, segment) in tables)
        {
            writer.Write(name);
            writer.WriteArrayHeader(2);
            writer.WriteInt32(offset);
            writer.WriteInt32(segment.Length);
            offset += segment.Length;
        }

        foreach (var (_, segment) in tables)
        {
            writer.WriteRaw(segment);
        }

        writer.Flush();
    }

    /// <summary>Reads the header and returns its entries in file order, and where the body starts.</summary>
    public static List<TableEntry> ReadHeader(ReadOnlyMemory<byte> bytes, out int bodyStart)
    {
        var reader = new MessagePackReader(bytes);
        var count = reader.ReadMapHeader();
        var entries = new List<TableEntry>(count);
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString() ?? throw new MessagePackSerializationException("Table name is nil.");
            if (reader.TryReadNil())
            {
                throw new MessagePackSerializationException("Data is Nil, ValueTuple can not be null.");
            }

            if (reader.ReadArrayHeader() != 2)
            {
                throw new MessagePackSerializationException("Invalid ValueTuple count");
            }

            var offset = reader.ReadInt32();
            var length = reader.ReadInt32();
            entries.Add(new TableEntry(name, offset, length));
        }

        bodyStart = checked((int)reader.Consumed);
        return entries;
    }

    public static ReadOnlyMemory<byte> Segment(ReadOnlyMemory<byte> bytes, int bodyStart, TableEntry entry)
    {
        if (entry.Offset < 0 || entry.Length < 0 || (long)bodyStart + entry.Offset + entry.Length > bytes.Length)
        {
            throw new MessagePackSerializationException(
                "Table " + entry.Name + " lies outside the file (offset " + entry.Offset + ", length " + entry.Length + ").");
        }

        return bytes.Slice(bodyStart + entry.Offset, entry.Length);
    }

    public static byte[] SerializeSegment<TRecord>(TRecord[] sortedRecords, MessagePackSerializerOptions options) =>
        MessagePackSerializer.Serialize(sortedRecords, WithCompression(options));

    public static TRecord[] DeserializeSegment<TRecord>(ReadOnlyMemory<byte> segment, MessagePackSerializerOptions options) =>
        MessagePackSerializer.Deserialize<TRecord[]>(segment, WithCompression(options)) ?? [];

    private static MessagePackSerializerOptions WithCompression(MessagePackSerializerOptions options) =>
        options.WithCompression(MessagePackCompression.Lz4Block).WithCompressionMinLength(CompressionMinLength);
}
