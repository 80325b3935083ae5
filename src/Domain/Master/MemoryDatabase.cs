using Game.Domain;
using MessagePack;

namespace Master;

/// <summary>
/// An immutable set of the six record tables. Changing it makes a new database that shares the unchanged
/// tables, so a reader holding an older one keeps a consistent snapshot.
/// </summary>
public sealed class MemoryDatabase
{
    /// <summary>The tables of the user file, in the order in which they are written.</summary>
    public static readonly IReadOnlyList<string> TableOrder =
    [
        LevelDataTable.TableName,
        PlayStatisticsDataTable.TableName,
        MapLevelClearDataTable.TableName,
        LevelClearDataTable.TableName,
        MapDataTable.TableName,
        MapLevelDataTable.TableName,
    ];

    public MemoryDatabase(byte[] bytes)
        : this(bytes, DatabaseOptions.Interning)
    {
    }

    /// <summary>Reads a database file. Tables the schema does not know are ignored; tables missing from the file are empty.</summary>
    public MemoryDatabase(ReadOnlyMemory<byte> bytes, MessagePackSerializerOptions options)
    {
        LevelData[] levels = [];
        PlayStatisticsData[] playStatistics = [];
        MapLevelClearData[] mapLevelClears = [];
        LevelClearData[] levelClears = [];
        MapData[] maps = [];
        MapLevelData[] mapLevels = [];

        var entries = DatabaseFormat.ReadHeader(bytes, out var bodyStart);
        foreach (var entry in entries)
        {
            switch (entry.Name)
            {
                case LevelDataTable.TableName:
                    levels = Read<LevelData>(entry);
                    break;
                case PlayStatisticsDataTable.TableName:
                    playStatistics = Read<PlayStatisticsData>(entry);
                    break;
                case MapLevelClearDataTable.TableName:
                    mapLevelClears = Read<MapLevelClearData>(entry);
                    break;
                case LevelClearDataTable.TableName:
                    levelClears = Read<LevelClearData>(entry);
                    break;
                case MapDataTable.TableName:
                    maps = Read<MapData>(entry);
                    break;
                case MapLevelDataTable.TableName:
                    mapLevels = Read<MapLevelData>(entry);
                    break;
                default:
                    break;
            }
        }

        LevelDataTable = new LevelDataTable(levels);
        PlayStatisticsDataTable = new PlayStatisticsDataTable(playStatistics);
        MapLevelClearDataTable = new MapLevelClearDataTable(mapLevelClears);
        LevelClearDataTable = new LevelClearDataTable(levelClears);
        MapDataTable = new MapDataTable(maps);
        MapLevelDataTable = new MapLevelDataTable(mapLevels);

        TRecord[] Read<TRecord>(DatabaseFormat.TableEntry entry) =>
            DatabaseFormat.DeserializeSegment<TRecord>(DatabaseFormat.Segment(bytes, bodyStart, entry), options);
    }

    /// <summary>
    /// Reads a file that this program wrote whole (the user file), refusing with <see cref="InvalidDataException"/>
    /// what a lenient read would take: a missing, unknown or repeated table, gaps or overlaps between tables,
    /// bytes after the last one, and keys out of order. The format itself carries no checksum, so these are the
    /// checks that find a flipped bit it cannot see.
    /// </summary>
    public static MemoryDatabase ReadComplete(byte[] bytes)
    {
        DatabaseFormat.CheckComplete(bytes, TableOrder);
        var database = new MemoryDatabase(bytes);
        CheckKeyOrder(LevelDataTable.TableName, database.LevelDataTable.FindFirstKeyOutOfOrder());
        CheckKeyOrder(PlayStatisticsDataTable.TableName, database.PlayStatisticsDataTable.FindFirstKeyOutOfOrder());
        CheckKeyOrder(MapLevelClearDataTable.TableName, database.MapLevelClearDataTable.FindFirstKeyOutOfOrder());
        CheckKeyOrder(LevelClearDataTable.TableName, database.LevelClearDataTable.FindFirstKeyOutOfOrder());
        CheckKeyOrder(MapDataTable.TableName, database.MapDataTable.FindFirstKeyOutOfOrder());
        CheckKeyOrder(MapLevelDataTable.TableName, database.MapLevelDataTable.FindFirstKeyOutOfOrder());
        return database;
    }

    public MemoryDatabase(
        LevelDataTable levelDataTable,
        PlayStatisticsDataTable playStatisticsDataTable,
        MapLevelClearDataTable mapLevelClearDataTable,
        LevelClearDataTable levelClearDataTable,
        MapDataTable mapDataTable,
        MapLevelDataTable mapLevelDataTable)
    {
        LevelDataTable = levelDataTable;
        PlayStatisticsDataTable = playStatisticsDataTable;
        MapLevelClearDataTable = mapLevelClearDataTable;
        LevelClearDataTable = levelClearDataTable;
        MapDataTable = mapDataTable;
        MapLevelDataTable = mapLevelDataTable;
    }

    public static MemoryDatabase Empty { get; } = new(
        new LevelDataTable([]),
        new PlayStatisticsDataTable([]),
        new MapLevelClearDataTable([]),
        new LevelClearDataTable([]),
        new MapDataTable([]),
        new MapLevelDataTable([]));

    public LevelDataTable LevelDataTable { get; }

    public PlayStatisticsDataTable PlayStatisticsDataTable { get; }

    public MapLevelClearDataTable MapLevelClearDataTable { get; }

    public LevelClearDataTable LevelClearDataTable { get; }

    public MapDataTable MapDataTable { get; }

    public MapLevelDataTable MapLevelDataTable { get; }

    public ImmutableBuilder ToImmutableBuilder() => new(this);

    private static void CheckKeyOrder(string tableName, int index)
    {
        if (index >= 0)
        {
            throw new InvalidDataException("the table " + tableName + " is out of key order at record " + index);
        }
    }

    /// <summary>A builder holding all six tables in the order of the user file.</summary>
    public DatabaseBuilder ToDatabaseBuilder() => ToDatabaseBuilder(DatabaseOptions.Default);

    public DatabaseBuilder ToDatabaseBuilder(MessagePackSerializerOptions options)
    {
        var builder = new DatabaseBuilder(options);
        builder.AppendSorted(LevelDataTable.TableName, LevelDataTable.Data);
        builder.AppendSorted(PlayStatisticsDataTable.TableName, PlayStatisticsDataTable.Data);
        builder.AppendSorted(MapLevelClearDataTable.TableName, MapLevelClearDataTable.Data);
        builder.AppendSorted(LevelClearDataTable.TableName, LevelClearDataTable.Data);
        builder.AppendSorted(MapDataTable.TableName, MapDataTable.Data);
        builder.AppendSorted(MapLevelDataTable.TableName, MapLevelDataTable.Data);
        return builder;
    }
}
