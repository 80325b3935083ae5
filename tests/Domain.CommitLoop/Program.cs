using Game.Application;
using Game.Domain;
using Game.Domain.CommitLoop;
using Game.UseCase;
using Master;
using Microsoft.Extensions.Time.Testing;
using R3;
using Zerin.Remote;

// Usage: Game.Domain.CommitLoop <data directory>
//          Commit n stores the level clear record ("level", n, 0, 0); "committed n" is printed once commit n returned.
//        Game.Domain.CommitLoop <data directory> results [between K]
//          Clears the levels of ResultMap.Id one after the other through the map use case, from the first one the
//          user file has not cleared; "result n" is printed once the clear of level n returned. With "between K"
//          it prints "between K" and waits to be killed when the map clear record of level K has been saved and
//          the user map with its bonus blocks not yet.
if (args.Length is not (1 or 2 or 4) || (args.Length > 1 && args[1] != "results") || (args.Length == 4 && args[2] != "between"))
{
    Console.Error.WriteLine("usage: Game.Domain.CommitLoop <data directory> [results [between K]]");
    return 2;
}

ApplicationPaths.OverridePersistentDataPath(args[0]);
if (args.Length == 1)
{
    var start = MemoryDatabaseInstaller.UserReader.LevelClearDataTable.TryFindByLevelId("level", out var stored) ? stored!.PlayNum : 0;
    for (var n = start + 1; ; n++)
    {
        MemoryDatabaseInstaller.UserWriter.Transaction(builder => builder.Diff([new LevelClearData("level", n, 0, 0)]));
        Console.Out.WriteLine("committed " + n);
        Console.Out.Flush();
    }
}

var stopBetween = args.Length == 4 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : -1;
Logger.WriteToConsole = false;
Logger.EngineErrorLog = static _ => { };
MemoryDatabaseInstaller.Install(
    new MemoryDatabaseWrapper(new MemoryDatabase(ResultMap.MasterBytes()), ["master.bytes"], MemoryDatabaseInstaller.Type.Master),
    new MemoryDatabaseWrapper([MemoryDatabaseInstaller.DefaultUserFilePath], MemoryDatabaseInstaller.Type.User));
GameInstaller.Reset();

var clock = new FakeTimeProvider(DateTimeOffset.FromUnixTimeSeconds(1798002000));
var frames = new FakeFrameProvider();
var userAuth = new UserAuth(new Auth(new EmbeddedRemoteService(args[0]), frames), frames, GameInstaller.PlayStatisticsRepository);
using var map = new Map(new Puzzle(), userAuth, new NoAnalytics(), clock);
map.LoadField(ResultMap.Id);

// Map clear records are saved after the level's own and before the user map level that carries their bonus blocks.
using var between = GameInstaller.MapLevelClearRepository.OnSaved
    .Where(record => record.LevelId == ResultMap.LevelId(stopBetween))
    .Subscribe(_ =>
    {
        Console.Out.WriteLine("between " + stopBetween);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    });

for (var n = 1; n <= ResultMap.Levels; n++)
{
    if (GameInstaller.LevelClearRepository.LoadSafe(ResultMap.LevelId(n), out _))
    {
        continue;
    }

    GameInstaller.LevelClearRepository.SaveAsCleared(ResultMap.LevelId(n), 1);
    Console.Out.WriteLine("result " + n);
    Console.Out.Flush();
    // Past the map's one-second throttle of level results.
    clock.Advance(TimeSpan.FromSeconds(2));
}

Console.Out.WriteLine("done");
return 0;

/// <summary>The analytics of the map use case, which this program does not report anywhere.</summary>
internal sealed class NoAnalytics : IAnalytics
{
    public void LevelEntered(string levelId)
    {
    }

    public void LevelCleared(string levelId, int hands)
    {
    }

    public void LevelQuited(string levelId)
    {
    }

    public void LevelRetried(string levelId)
    {
    }
}
