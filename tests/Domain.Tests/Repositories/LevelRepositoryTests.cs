/*
 * Exercises LevelRepository, which serves two sources: ids starting with user_map_ come from the
 * user database, other ids from the master data. Each test installs both databases, then saves
 * either a level directly or a map clear, which updates the user map level as a side effect. The
 * results are checked through loads, events, keys and the written file.
 */
using R3;
using Zerin.Logic;
using static Game.Domain.Tests.Repositories.InstalledDatabases;

namespace Game.Domain.Tests.Repositories;

[Collection(ProcessWideDatabases.Name)]
public sealed class LevelRepositoryTests : IDisposable
{
    // The master data also holds a level named like a user map level: the repository must never serve it.
    private readonly InstalledDatabases databases = new(
        maps: [new MapData("m", "Map", [MapLevel("a", need: 1, pointOnClear: 2)])],
        levels: [new LevelData("b-level", new Index2(3, 3), null, null, "B"), new LevelData("a-level", new Index2(4, 4), null, null, "A"), new LevelData("user_map_m", new Index2(9, 9), null, null, "master copy")]);

    public void Dispose() => databases.Dispose();

    private static LevelRepository Repository => GameInstaller.LevelRepository;

    [Fact]
    public void UserMapIdsAreReadFromTheUserDatabaseOnly()
    {
        // The master data does hold this id, so a fallback to it would return "master copy" here
        // instead of failing.
        Assert.False(Repository.LoadSafe("user_map_m", out var missing));
        Assert.Null(missing);
        Assert.Throws<KeyNotFoundException>(() => Repository.Load("user_map_m"));

        // The editable level takes its id from the map's id and its name from the map's name: "m"
        // gives user_map_m, "Map" gives user_map_Map.
        Repository.Save(new LevelDataEditableAsMap(GameInstaller.MapRepository.Load("m")));

        Assert.Equal("user_map_Map", Repository.Load("user_map_m").Name);
        Assert.Equal("A", Repository.Load("a-level").Name);
    }

    [Fact]
    public void KeysAreTheMasterLevelsWithoutUserMapLevels()
    {
        Repository.Save(new LevelDataEditableAsMap(GameInstaller.MapRepository.Load("m")));
        Repository.Save(new LevelData("user_map_only_in_user_data", new Index2(3, 6), null, null, null));

        // The keys are the master ids in sorted order. user_map_m is listed because the master
        // data has a level of that id; the level that exists only in the user database is left
        // out.
        Assert.Equal(["a-level", "b-level", "user_map_m"], Repository.GetAllKeys());
    }

    [Fact]
    public void SavingAPackagedLevelFails()
    {
        // The id lacks the user map prefix, so Save throws before any file is created.
        var error = Assert.Throws<InvalidOperationException>(() => Repository.Save(new LevelData("a-level", new Index2(1, 1), null, null, null)));

        Assert.Equal("cannot save LevelData(not map) in production", error.Message);
        Assert.False(File.Exists(databases.UserFile));
    }

    [Fact]
    public void SavingAForeignLevelRaisesSaveFailedAndReturnsFalse()
    {
        var failed = 0;
        using var subscription = Repository.OnSaveFailed.Subscribe(_ => failed++);

        // A foreign type yields false and one event here, not an exception. Its id has the user
        // map prefix, so the id is not the reason for the refusal.
        Assert.False(Repository.Save(new ForeignLevel()));

        Assert.Equal(1, failed);
    }

    [Fact]
    public void SavedUserMapLevelIsAnnouncedAndWrittenToTheFile()
    {
        var saved = new List<string>();
        using var subscription = Repository.OnSaved.Subscribe(x => saved.Add(x.Id));

        Assert.True(Repository.Save(new LevelData("user_map_x", new Index2(2, 6), null, null, "x")));

        Assert.Equal(["user_map_x"], saved);
        Assert.Equal("x", databases.ReadUserFile().LevelDataTable.FindById("user_map_x").Name);
    }

    /// <summary>
    /// The prefix includes its final underscore and is case-sensitive; the prefix alone, with no
    /// map id after it, also counts.
    /// </summary>
    [Theory]
    [InlineData("user_map_", true)]
    [InlineData("user_map_m", true)]
    [InlineData("user_mapm", false)]
    [InlineData("User_map_m", false)]
    [InlineData("a-level", false)]
    public void UserDataIsTheUserMapPrefix(string id, bool userData) => Assert.Equal(userData, LevelRepository.IsUserData(id));

    [Fact]
    public void NewLevelHasAFreshIdAndTheDefaultSize()
    {
        // A null id asks for a generated one, a lower-case GUID with hyphens. The block and enemy
        // lists start empty, not null.
        var level = Repository.New(null!);

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", level.Id);
        Assert.Equal((new Index2(6, 6), 0, 0, null), (level.FieldSize, level.Blocks.Count, level.Enemies.Count, level.Name));
        Assert.Equal("given", Repository.New("given").Id);
    }

    [Fact]
    public void FirstMapClearBuildsTheUserMapLevelAndLaterOnesWrapIt()
    {
        // Only a map clear is saved; the repository creates the user map level from it.
        GameInstaller.MapLevelClearRepository.Save(new MapLevelClearData("m", "a", true, false, 4));
        var first = Repository.Load("user_map_m");
        // The same level is cleared again with fewer hands. The existing user map level is carried
        // on, so the bonus blocks stay at two and the total does not grow.
        GameInstaller.MapLevelClearRepository.Save(new MapLevelClearData("m", "a", true, false, 3));

        var second = Repository.Load("user_map_m");
        Assert.Equal(2, first.Blocks.Count(x => x.Block is MapBonusBlock));
        Assert.Equal(2, second.Blocks.Count(x => x.Block is MapBonusBlock));
        Assert.Equal(first.Blocks.Count, second.Blocks.Count);
    }

    /// <summary>
    /// Master data has no map called "missing" to build a user level from, and the caller gets the
    /// exception instead of false.
    /// </summary>
    [Fact]
    public void MapClearOfAMissingMapFails() =>
        Assert.Throws<KeyNotFoundException>(() => GameInstaller.MapLevelClearRepository.Save(new MapLevelClearData("missing", "a", true, false, 4)));

    [Fact]
    public void GameInstallerHandsTheLevelRepositoriesToTheRules()
    {
        // Compared by reference, because installing the databases replaces the repositories and
        // DomainRepositories must point to the new instances.
        Assert.Same(GameInstaller.LevelRepository, DomainRepositories.LevelRepository);
        Assert.Same(GameInstaller.LevelClearRepository, DomainRepositories.LevelClearRepository);
    }

    /// <summary>
    /// Implements ILevelData without being a LevelData, so that Save meets a type it cannot store.
    /// </summary>
    private sealed class ForeignLevel : ILevelData
    {
        public string Id => "user_map_foreign";

        public Index2 FieldSize => new(1, 1);

        public IReadOnlyList<PlacedBlock> Blocks => [];

        public IReadOnlyList<PlacedEnemy> Enemies => [];

        public string? Name => null;
    }
}
