using System.Buffers;
using MessagePack;

namespace Master;

/// <summary>
/// A database file kept in pieces: the header and the encoded segment of each table of the database last given to
/// <see cref="Update"/>. A change to a database makes a new table and shares the other five, so updating to the
/// changed one encodes only the tables that are not the very ones encoded before; the pieces together are byte for
/// byte what encoding the whole database writes.
/// </summary>
public sealed class EncodedDatabase
{
    private static readonly int TableCount = MemoryDatabase.TableOrder.Count;

    private readonly MessagePackSerializerOptions options;

    // The table each segment was encoded from; null while a segment is not whole (before its first encoding, or
    // after one that failed part-way).
    private readonly object?[] tables = new object?[TableCount];

    // Each table keeps its buffer from commit to commit, so encoding it again allocates nothing once it has grown
    // to the table's size.
    private readonly ArrayBufferWriter<byte>[] segments = new ArrayBufferWriter<byte>[TableCount];
    private readonly int[] lengths = new int[TableCount];
    private readonly ArrayBufferWriter<byte> header = new(256);
    private readonly ReadOnlyMemory<byte>[] pieces = new ReadOnlyMemory<byte>[TableCount + 1];

    public EncodedDatabase()
        : this(DatabaseOptions.Default)
    {
    }

    public EncodedDatabase(MessagePackSerializerOptions options)
    {
        this.options = options;
        for (var i = 0; i < TableCount; i++)
        {
            segments[i] = new ArrayBufferWriter<byte>();
        }
    }

    /// <summary>The header, then the segments in the order of the file; valid until the next <see cref="Update"/>.</summary>
    public IReadOnlyList<ReadOnlyMemory<byte>> Pieces => pieces;

    /// <summary>The length of the whole file.</summary>
    public int Length { get; private set; }

    /// <summary>Takes <paramref name="database"/> as the one to write, encoding the tables it does not share with the last one.</summary>
    /// <returns>How many tables were encoded.</returns>
    public int Update(MemoryDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        var encoded = Encode(0, database.LevelDataTable, database.LevelDataTable.Data)
            + Encode(1, database.PlayStatisticsDataTable, database.PlayStatisticsDataTable.Data)
            + Encode(2, database.MapLevelClearDataTable, database.MapLevelClearDataTable.Data)
            + Encode(3, database.LevelClearDataTable, database.LevelClearDataTable.Data)
            + Encode(4, database.MapDataTable, database.MapDataTable.Data)
            + Encode(5, database.MapLevelDataTable, database.MapLevelDataTable.Data);

        header.ResetWrittenCount();
        DatabaseFormat.WriteHeader(header, MemoryDatabase.TableOrder, lengths);
        pieces[0] = header.WrittenMemory;
        var length = header.WrittenCount;
        for (var i = 0; i < TableCount; i++)
        {
            pieces[i + 1] = segments[i].WrittenMemory;
            length += lengths[i];
        }

        Length = length;
        return encoded;
    }

    /// <summary>The whole file as one array.</summary>
    public byte[] ToArray()
    {
        var bytes = new byte[Length];
        var offset = 0;
        foreach (var piece in pieces)
        {
            piece.Span.CopyTo(bytes.AsSpan(offset));
            offset += piece.Length;
        }

        return bytes;
    }

    private int Encode<TRecord>(int slot, object table, TRecord[] sortedRecords)
    {
        if (ReferenceEquals(tables[slot], table))
        {
            return 0;
        }

        tables[slot] = null;
        var segment = segments[slot];
        segment.ResetWrittenCount();
        DatabaseFormat.SerializeSegment(segment, sortedRecords, options);
        lengths[slot] = segment.WrittenCount;
        tables[slot] = table;
        return 1;
    }
}
