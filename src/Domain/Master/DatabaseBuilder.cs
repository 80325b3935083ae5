/*
 * Gathers tables in memory and turns them into one file. Each Append sorts its records by the
 * table's own rule and hands them to AppendSorted, which serializes them at once into a segment;
 * WriteToStream and Build then let DatabaseFormat put the header and the segments together. Both
 * leave the collected tables in place, so they can be called again, also after further appends.
 */
using System.Buffers;
using Game.Domain;
using MessagePack;

namespace Master;

/// <summary>Collects tables, each sorted by its key, and writes them as one database file.</summary>
public sealed class DatabaseBuilder
{
    private readonly MessagePackSerializerOptions options;
    /// <summary>
    /// The order here is the order of the segments in the file, and the header's offsets are summed
    /// up along it.
    /// </summary>
    private readonly List<(string Name, byte[] Segment)> tables = [];

    public DatabaseBuilder()
        : this(DatabaseOptions.Default)
    {
    }

    public DatabaseBuilder(MessagePackSerializerOptions options)
    {
        this.options = options;
    }

    public DatabaseBuilder Append(IEnumerable<LevelData> records) => AppendSorted(LevelDataTable.TableName, LevelDataTable.Sort(records));

    public DatabaseBuilder Append(IEnumerable<PlayStatisticsData> records) =>
        AppendSorted(PlayStatisticsDataTable.TableName, PlayStatisticsDataTable.Sort(records));

    public DatabaseBuilder Append(IEnumerable<MapLevelClearData> records) =>
        AppendSorted(MapLevelClearDataTable.TableName, MapLevelClearDataTable.Sort(records));

    public DatabaseBuilder Append(IEnumerable<LevelClearData> records) =>
        AppendSorted(LevelClearDataTable.TableName, LevelClearDataTable.Sort(records));

    public DatabaseBuilder Append(IEnumerable<MapData> records) => AppendSorted(MapDataTable.TableName, MapDataTable.Sort(records));

    public DatabaseBuilder Append(IEnumerable<MapLevelData> records) => AppendSorted(MapLevelDataTable.TableName, MapLevelDataTable.Sort(records));

    /// <summary>Writes the header, then every segment, in the order the tables were appended.</summary>
    public void WriteToStream(Stream stream)
    {
        // The file is first built whole in memory, so a failure while encoding leaves the stream
        // untouched.
        var output = new ArrayBufferWriter<byte>();
        DatabaseFormat.Write(output, tables);
        stream.Write(output.WrittenSpan);
    }

    /// <summary>The bytes of the database file.</summary>
    public byte[] Build()
    {
        var output = new ArrayBufferWriter<byte>();
        DatabaseFormat.Write(output, tables);
        return output.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Relies on the caller for the order and does not check it. A table name is accepted once; a
    /// second append throws before anything is added.
    /// </summary>
    internal DatabaseBuilder AppendSorted<TRecord>(string tableName, TRecord[] sortedRecords)
    {
        foreach (var (name, _) in tables)
        {
            if (name == tableName)
            {
                throw new InvalidOperationException(
                    "TableName is already appended in builder. TableName: " + tableName + " Type:" + typeof(TRecord).FullName);
            }
        }

        // Serialized now rather than on writing, so later changes to the records do not reach the
        // file.
        tables.Add((tableName, DatabaseFormat.SerializeSegment(sortedRecords, options)));
        return this;
    }
}
