/*
 * Checks that records obtained from, or given to, the repositories share no state with the user
 * database. Each theory case names one way out; HoldAndChange takes a record that way and returns
 * a delayed change to it. The test builds the database's bytes before and after running that
 * change and expects them to be equal.
 */
using R3;
using Zerin.Logic;
using static Game.Domain.Tests.Repositories.InstalledDatabases;

namespace Game.Domain.Tests.Repositories;

/// <summary>
/// A record that leaves a repository, or that a caller gave one to save, belongs to whoever holds it: changing it
/// leaves the user database as it was, which changes only through a transaction.
/// </summary>
[Collection(ProcessWideDatabases.Name)]
public sealed class HandedOutRecordTests : IDisposable
{
    /// <summary>
    /// The id of the user level that belongs to map "m": the prefix user_map_ followed by the map
    /// id.
    /// </summary>
    private const string UserMapKey = "user_map_m";

    private readonly InstalledDatabases databases = new(
        maps: [new MapData("m", "Map", [MapLevel("l1", need: 1, pointOnClear: 2, minHand: 5, pointOnClearMinHand: 1), MapLevel("l2", need: 1)])]);

    /// <summary>
    /// xUnit creates a new instance for each theory case, so every case starts from these same
    /// records. The field initializer has already installed the databases and repositories when
    /// this body saves into them.
    /// </summary>
    public HandedOutRecordTests()
    {
        // One record in every user table: a map clear (which also makes the user map level) and play statistics.
        MapClears.SaveAsCleared("m", MapLevel("l1", minHand: 5, pointOnClearMinHand: 1), new LevelClearData("l1", 1, 1, 7));
        GameInstaller.PlayStatisticsRepository.Save(new PlayStatisticsData("player", "l1"));
    }

    public void Dispose() => databases.Dispose();

    /// <summary>
    /// Looked up at each use instead of being kept in a static field, because every case installs
    /// fresh repositories.
    /// </summary>
    private static MapLevelClearRepository MapClears => GameInstaller.MapLevelClearRepository;

    private static LevelRepository Levels => GameInstaller.LevelRepository;

    /// <summary>
    /// Each name must match a case label in HoldAndChange exactly; an unmatched one ends in
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> WaysOut =>
    [
        "map clear from Load",
        "map clear from LoadSafe",
        "map clear from LoadMap",
        "map clear heard through OnSaved",
        "map clear heard through OnUpdated",
        "map clear given to Save",
        "play statistics given to Save",
        "user map level from Load",
        "user map level from LoadSafe",
        "user map level heard through OnSaved",
        "user map level given to Save",
        "bonus block heard through OnBlockAdded",
    ];

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Changing_a_handed_out_record_leaves_the_user_database_as_it_was(string wayOut)
    {
        // Some cases save while taking out their record, so this must run before the snapshot.
        // Otherwise the save itself would count as a difference.
        var change = HoldAndChange(wayOut);
        var before = MemoryDatabaseInstaller.UserReader.ToDatabaseBuilder().Build();

        change();

        // Comparing the built bytes covers the whole user database, so a change that leaks into
        // another table is noticed as well.
        Assert.Equal(before, MemoryDatabaseInstaller.UserReader.ToDatabaseBuilder().Build());
    }

    /// <summary>Takes a record out the named way (saving what that needs) and returns what its holder later does to it.</summary>
    private static Action HoldAndChange(string wayOut)
    {
        switch (wayOut)
        {
            case "map clear from Load":
                return ChangeMapClear(MapClears.Load(("m", "l1")));
            case "map clear from LoadSafe":
                MapClears.LoadSafe(("m", "l1"), out var safe);
                return ChangeMapClear(safe!);
            case "map clear from LoadMap":
                // Exactly one record is expected, since the constructor has cleared only l1 of
                // this map.
                return ChangeMapClear(Assert.Single(MapClears.LoadMap("m")));
            case "map clear heard through OnSaved":
                return ChangeMapClear(Heard(MapClears.OnSaved, () => MapClears.SaveAsCleared("m", MapLevel("l2"), new LevelClearData("l2", 1, 1, 3))));
            case "map clear heard through OnUpdated":
                return ChangeMapClear(Heard(MapClears.OnUpdated, () => MapClears.SaveAsCleared("m", MapLevel("l2"), new LevelClearData("l2", 1, 1, 3))).New);
            case "map clear given to Save":
                // The same object is saved first and changed later, so the case fails if the
                // database keeps the caller's reference.
                var given = new MapLevelClearData("m", "l2", true, false, 4);
                MapClears.Save(given);
                return ChangeMapClear(given);
            case "play statistics given to Save":
                var statistics = new PlayStatisticsData("other player", "l1");
                GameInstaller.PlayStatisticsRepository.Save(statistics);
                return () => statistics.LastPlayedLevelId = "l2";
            case "user map level from Load":
                return ChangeLevel(Levels.Load(UserMapKey));
            case "user map level from LoadSafe":
                Levels.LoadSafe(UserMapKey, out var level);
                return ChangeLevel(level!);
            case "user map level heard through OnSaved":
                return ChangeLevel(Heard(Levels.OnSaved, () => Levels.Save(new LevelDataEditableAsMap(Levels.Load(UserMapKey)))));
            case "user map level given to Save":
                var saved = new LevelDataEditableAsMap(Levels.Load(UserMapKey));
                Levels.Save(saved);
                return ChangeLevel(saved);
            case "bonus block heard through OnBlockAdded":
                // No level is saved explicitly here: clearing l2 makes the repository extend the
                // user map level, and that raises this static event.
                var added = Heard(
                    LevelDataEditableAsMap.OnBlockAdded,
                    () => MapClears.SaveAsCleared("m", MapLevel("l2", pointOnClear: 1), new LevelClearData("l2", 1, 1, 3)));
                return () =>
                {
                    added.Block.FieldIndex += Index3.UnitY;
                    ((MapBonusBlock)added.Block.Block).Fix = true;
                };
            default:
                throw new ArgumentOutOfRangeException(nameof(wayOut), wayOut, null);
        }
    }

    /// <summary>
    /// The outer call only captures the record; the type check and the changes run when the
    /// returned action is invoked, after the snapshot. Inverting the flag gives a different value
    /// whatever it was before.
    /// </summary>
    private static Action ChangeMapClear(IMapLevelClearData record) => () =>
    {
        var data = Assert.IsType<MapLevelClearData>(record);
        data.MinHand = 1;
        data.ClearUnderMinHandBonusGotten = !data.ClearUnderMinHandBonusGotten;
    };

    /// <summary>
    /// Changes the level at each depth: its name, a block inside the list, and the lists
    /// themselves. A copy that shared its lists or its PlacedBlock objects with the database would
    /// therefore be caught. The level needs at least one block, or the index access throws.
    /// Subclasses are accepted because LevelDataEditableAsMap is passed here too.
    /// </summary>
    private static Action ChangeLevel(ILevelData record) => () =>
    {
        var data = Assert.IsAssignableFrom<LevelData>(record);
        data.Name = "changed";
        data.Blocks[0].FieldIndex += Index3.UnitZ;
        data.Blocks.RemoveAt(data.Blocks.Count - 1);
        data.Enemies.Add(new PlacedEnemy(new Enemy(Direction.Right), new Index3(0, 0, 0)));
    };

    /// <summary>
    /// Returns the last event raised during the save, since one save may raise several. If none
    /// arrives, Last throws and the case fails instead of passing without a record. The
    /// subscription ends before the caller changes anything.
    /// </summary>
    private static T Heard<T>(Observable<T> stream, Action save)
    {
        var heard = new List<T>();
        using (stream.Subscribe(heard.Add))
        {
            save();
        }

        return heard.Last();
    }
}
