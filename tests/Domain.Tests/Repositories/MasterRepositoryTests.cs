/*
 * Covers the repositories for maps and map levels, which read from the master database and refuse
 * saves, and the one for play statistics, which writes to the user file. The constructor data
 * installs two maps and two map levels in reverse key order, and the tests reach the repositories
 * through GameInstaller. The statistics tests watch the save events and then compare the
 * repository with what is on disk.
 */
using R3;
using static Game.Domain.Tests.Repositories.InstalledDatabases;

namespace Game.Domain.Tests.Repositories;

[Collection(ProcessWideDatabases.Name)]
public sealed class MasterRepositoryTests : IDisposable
{
    private readonly InstalledDatabases databases = new(
        maps: [new MapData("m2", "Two", null), new MapData("m1", "One", [MapLevel("a")])],
        mapLevels: [MapLevel("b", need: 3), MapLevel("a", need: 2)]);

    public void Dispose() => databases.Dispose();

    [Fact]
    public void MapsAndMapLevelsAreReadFromTheMasterDatabase()
    {
        // Keys come back sorted although "m2" was installed before "m1"; the map levels are
        // reversed in the same way.
        Assert.Equal(["m1", "m2"], GameInstaller.MapRepository.GetAllKeys());
        Assert.Equal("One", GameInstaller.MapRepository.Load("m1").Name);
        // LoadSafe reports a missing key with false and null, while Load throws for one.
        Assert.False(GameInstaller.MapRepository.LoadSafe("m3", out var map));
        Assert.Null(map);
        Assert.Equal(["a", "b"], GameInstaller.MapLevelRepository.GetAllKeys());
        Assert.Equal(3, ((MapLevelData)GameInstaller.MapLevelRepository.Load("b")).NeedPointFromPrevLevel);
        Assert.Throws<KeyNotFoundException>(() => GameInstaller.MapLevelRepository.Load("c"));
    }

    [Fact]
    public void MapsAndMapLevelsCannotBeSaved()
    {
        var mapError = Assert.Throws<InvalidOperationException>(() => GameInstaller.MapRepository.Save(new MapData("m1", "x", null)));
        var levelError = Assert.Throws<InvalidOperationException>(() => GameInstaller.MapLevelRepository.Save(MapLevel("a")));

        Assert.Equal("cannot save MapData in production", mapError.Message);
        Assert.Equal("cannot save MapLevelData in production", levelError.Message);
    }

    [Fact]
    public void NewMapAndMapLevelDefaults()
    {
        var map = GameInstaller.MapRepository.New("x");
        // A null key makes New generate an id. The check on length 36 fits a GUID in its default
        // text form, 32 digits and 4 hyphens.
        var fresh = GameInstaller.MapRepository.New(null!);
        var level = (MapLevelData)GameInstaller.MapLevelRepository.New("l");

        Assert.Equal(("x", "no name", 0), (map.Id, map.Name, map.MapLevels.Count));
        Assert.Equal(36, fresh.Id.Length);
        Assert.Equal(("l", "", 1, 1, 1, 1, 0), (level.LevelId, level.PrevLevelId, level.NeedPointFromPrevLevel, level.PointOnClear, level.MinHand, level.PointOnClearMinHand, level.ViewType));
    }

    [Fact]
    public void PlayStatisticsAreReplacedWithoutMerging()
    {
        var repository = GameInstaller.PlayStatisticsRepository;
        var saved = new List<string?>();
        using var subscription = repository.OnSaved.Subscribe(x => saved.Add(x.LastPlayedLevelId));

        // Both saves use the user id "u", so the second overwrites the first: two events are
        // raised, but one key remains, holding "b".
        repository.Save(new PlayStatisticsData("u", "a"));
        repository.Save(new PlayStatisticsData("u", "b"));

        Assert.Equal(["a", "b"], saved);
        Assert.Equal("b", repository.Load("u").LastPlayedLevelId);
        Assert.Equal(["u"], repository.GetAllKeys());
        Assert.Equal(("v", ""), (repository.New("v").UserId, repository.New("v").LastPlayedLevelId));
        // Reading the file again shows that the second save reached the disk and not just the
        // database in memory.
        Assert.Equal("b", databases.ReadUserFile().PlayStatisticsDataTable.FindByUserId("u").LastPlayedLevelId);
    }

    [Fact]
    public void ForeignPlayStatisticsAreRefused()
    {
        var failed = 0;
        using var subscription = GameInstaller.PlayStatisticsRepository.OnSaveFailed.Subscribe(_ => failed++);

        // Unlike the map level clear repository, which throws for a foreign type, this one returns
        // false and raises OnSaveFailed.
        Assert.False(GameInstaller.PlayStatisticsRepository.Save(new ForeignStatistics()));

        Assert.Equal(1, failed);
        // The user file is first created by a successful save, so its absence shows that the
        // refused one wrote nothing.
        Assert.False(File.Exists(databases.UserFile));
    }

    private sealed class ForeignStatistics : IPlayStatisticsData
    {
        public string? UserId => "u";

        public string? LastPlayedLevelId { get; set; }
    }
}
