using Game.Domain;
using Master;

namespace Game.Tests;

/// <summary>The progress a game run left in its data directory's user file, beside the packed content it was played on.</summary>
public sealed class SavedProgress
{
    private SavedProgress(MemoryDatabase user, MemoryDatabase master)
    {
        User = user;
        Master = master;
    }

    public MemoryDatabase User { get; }

    public MemoryDatabase Master { get; }

    public static MemoryDatabase PackedContent() =>
        new(File.ReadAllBytes(Path.Combine(GameRun.BuildDirectory, "Resources", "MasterData", "master.bytes")));

    public static SavedProgress Read(string dataDirectory)
    {
        // A game running in this process writes its commits on a thread of its own: what it committed is read.
        MemoryDatabaseInstaller.UserDatabase.Flush();
        var path = Path.Combine(dataDirectory, "user");
        Assert.True(File.Exists(path), "the game wrote no user file in " + dataDirectory);
        var bytes = File.ReadAllBytes(path);
        var user = new MemoryDatabase(bytes);
        // The game writes each commit from the tables it changed and the bytes it kept of the others: after any run
        // the file must be what encoding its whole content gives.
        Assert.Equal(user.ToDatabaseBuilder().Build(), bytes);
        return new SavedProgress(user, PackedContent());
    }

    public LevelClearData? LevelClear(string levelId) =>
        User.LevelClearDataTable.TryFindByLevelId(levelId, out var record) ? record : null;

    public MapLevelClearData? MapLevelClear(string levelId) =>
        User.MapLevelClearDataTable.All.SingleOrDefault(r => r.LevelId == levelId);

    public MapLevelData MapLevel(string levelId) => Master.MapLevelDataTable.FindByLevelId(levelId);

    /// <summary>
    /// The bonus blocks of the player's map as saved, "x,y" each in x then y order, a fixed one (the ball has crossed
    /// it) marked "x,y!".
    /// </summary>
    public string MapBonusBlocks()
    {
        var map = Master.MapDataTable.All.Single();
        Assert.True(User.LevelDataTable.TryFindById(LevelDataEditableAsMap.GetUserMapLevelKey(map), out var level), "no saved map level");
        return string.Join(' ', level!.Blocks
            .Where(static b => b.Block is MapBonusBlock)
            .OrderBy(static b => b.FieldIndex.x)
            .ThenBy(static b => b.FieldIndex.y)
            .Select(static b => $"{b.FieldIndex.x},{b.FieldIndex.y}{(((MapBonusBlock)b.Block).Fix ? "!" : string.Empty)}"));
    }
}
