/*
 * Gathers changes to a database by swapping one reference: each Diff merges records into a table
 * through its With method, then wraps the result and the five untouched tables in a new
 * MemoryDatabase. Successive calls build on one another, and Build returns the latest state.
 * Untouched tables stay the same instances, which is how EncodedDatabase knows it can skip them.
 */
using Game.Domain;

namespace Master;

/// <summary>Makes changed copies of a database: each <c>Diff</c> replaces one table and keeps the other five.</summary>
public sealed class ImmutableBuilder
{
    private MemoryDatabase database;

    public ImmutableBuilder(MemoryDatabase database)
    {
        this.database = database;
    }

    /// <summary>Adds each record, or replaces the stored record of the same key.</summary>
    public void Diff(IEnumerable<LevelData> records) => database = new MemoryDatabase(
        database.LevelDataTable.With(records),
        database.PlayStatisticsDataTable,
        database.MapLevelClearDataTable,
        database.LevelClearDataTable,
        database.MapDataTable,
        database.MapLevelDataTable);

    /// <summary>
    /// Even an empty sequence makes a new table instance, so EncodedDatabase will encode this table
    /// again.
    /// </summary>
    public void Diff(IEnumerable<PlayStatisticsData> records) => database = new MemoryDatabase(
        database.LevelDataTable,
        database.PlayStatisticsDataTable.With(records),
        database.MapLevelClearDataTable,
        database.LevelClearDataTable,
        database.MapDataTable,
        database.MapLevelDataTable);

    public void Diff(IEnumerable<MapLevelClearData> records) => database = new MemoryDatabase(
        database.LevelDataTable,
        database.PlayStatisticsDataTable,
        database.MapLevelClearDataTable.With(records),
        database.LevelClearDataTable,
        database.MapDataTable,
        database.MapLevelDataTable);

    public void Diff(IEnumerable<LevelClearData> records) => database = new MemoryDatabase(
        database.LevelDataTable,
        database.PlayStatisticsDataTable,
        database.MapLevelClearDataTable,
        database.LevelClearDataTable.With(records),
        database.MapDataTable,
        database.MapLevelDataTable);

    /// <summary>
    /// Without a Diff this is the very database given to the constructor; a later Diff does not
    /// alter one already returned.
    /// </summary>
    public MemoryDatabase Build() => database;
}
