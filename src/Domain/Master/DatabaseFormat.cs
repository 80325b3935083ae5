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

    private static CompressionOptions? lastCompression;

    public readonly record struct TableEntry(string Name, int Offset, int Length);

    public static void Write(IBufferWriter<byte> output, IReadOnlyList<(string Name, byte[] Segment)> tables)
    {
        var writer = new MessagePackWriter(output);
        writer.WriteMapHeader(tables.Count);
        var offset = 0;
        foreach (var (name, segment) in tables)
        {
            WriteEntry(ref writer, name, ref offset, segment.Length);
        }

        foreach (var (_, segment) in tables)
        {
            writer.WriteRaw(segment);
        }

        writer.Flush();
    }

    /// <summary>Writes only the header of tables of the given names and segment lengths, in that order.</summary>
    public static void WriteHeader(IBufferWriter<byte> output, IReadOnlyList<string> names, ReadOnlySpan<int> lengths)
    {
        if (names.Count != lengths.Length)
        {
            throw new ArgumentException("a header needs one length for each table name", nameof(lengths));
        }

        var writer = new MessagePackWriter(output);
        writer.WriteMapHeader(names.Count);
        var offset = 0;
        for (var i = 0; i < lengths.Length; i++)
        {
            WriteEntry(ref writer, names[i], ref offset, lengths[i]);
        }

        writer.Flush();
    }

    private static void WriteEntry(ref MessagePackWriter writer, string name, ref int offset, int length)
    {
        writer.Write(name);
        writer.WriteArrayHeader(2);
        writer.WriteInt32(offset);
        writer.WriteInt32(length);
        offset += length;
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

    /// <summary>
    /// Fails with <see cref="InvalidDataException"/> unless the file holds exactly the named tables, each once,
    /// their segments back to back from the end of the header to the end of the file, each one whole MessagePack
    /// value. This finds damage that still parses: a bit flipped in a table name would otherwise make that
    /// table silently empty, a flipped offset or length would read a table from the wrong bytes.
    /// </summary>
    public static void CheckComplete(ReadOnlyMemory<byte> bytes, IReadOnlyCollection<string> tableNames)
    {
        var entries = ReadHeader(bytes, out var bodyStart);
        var missing = new HashSet<string>(tableNames, StringComparer.Ordinal);
        var expectedOffset = 0L;
        foreach (var entry in entries)
        {
            if (!missing.Remove(entry.Name))
            {
                throw new InvalidDataException("the table name \"" + entry.Name + "\" is unknown or given twice");
            }

            if (entry.Offset != expectedOffset)
            {
                throw new InvalidDataException("the table " + entry.Name + " starts at " + entry.Offset + " instead of " + expectedOffset);
            }

            var segment = Segment(bytes, bodyStart, entry);
            var reader = new MessagePackReader(segment);
            reader.Skip();
            if (reader.Consumed != entry.Length)
            {
                throw new InvalidDataException("the table " + entry.Name + " is " + reader.Consumed + " bytes long, not " + entry.Length);
            }

            expectedOffset += entry.Length;
        }

        if (missing.Count > 0)
        {
            throw new InvalidDataException("the tables " + string.Join(", ", missing.Order(StringComparer.Ordinal)) + " are missing");
        }

        if (bodyStart + expectedOffset != bytes.Length)
        {
            throw new InvalidDataException("the file is " + bytes.Length + " bytes long, its tables end at " + (bodyStart + expectedOffset));
        }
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

    public static byte[] SerializeSegment<TRecord>(TRecord[] sortedRecords, MessagePackSerializerOptions options)
    {
        var output = new ArrayBufferWriter<byte>();
        SerializeSegment(output, sortedRecords, options);
        return output.WrittenSpan.ToArray();
    }

    /// <summary>Appends a table's segment, compressed by the rule of <see cref="CompressionMinLength"/>, to <paramref name="output"/>.</summary>
    public static void SerializeSegment<TRecord>(IBufferWriter<byte> output, TRecord[] sortedRecords, MessagePackSerializerOptions options) =>
        MessagePackSerializer.Serialize(output, sortedRecords, WithCompression(options));

    public static TRecord[] DeserializeSegment<TRecord>(ReadOnlyMemory<byte> segment, MessagePackSerializerOptions options) =>
        MessagePackSerializer.Deserialize<TRecord[]>(segment, WithCompression(options)) ?? [];

    // Every commit encodes with the same options: the compressed copy is made once, not once a table.
    private static MessagePackSerializerOptions WithCompression(MessagePackSerializerOptions options)
    {
        var last = lastCompression;
        if (last is not null && ReferenceEquals(last.Plain, options))
        {
            return last.Compressed;
        }

        var compressed = options.WithCompression(MessagePackCompression.Lz4Block).WithCompressionMinLength(CompressionMinLength);
        lastCompression = new CompressionOptions(options, compressed);
        return compressed;
    }

    private sealed record CompressionOptions(MessagePackSerializerOptions Plain, MessagePackSerializerOptions Compressed);
}
