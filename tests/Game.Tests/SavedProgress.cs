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
}
