using Game.Application;
using Game.Domain;

// Usage: Game.Domain.CommitLoop <data directory>
// Commit n stores the level clear record ("level", n, 0, 0); "committed n" is printed once commit n returned.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Game.Domain.CommitLoop <data directory>");
    return 2;
}

ApplicationPaths.OverridePersistentDataPath(args[0]);
var start = MemoryDatabaseInstaller.UserReader.LevelClearDataTable.TryFindByLevelId("level", out var stored) ? stored!.PlayNum : 0;
for (var n = start + 1; ; n++)
{
    MemoryDatabaseInstaller.UserWriter.Transaction(builder => builder.Diff([new LevelClearData("level", n, 0, 0)]));
    Console.Out.WriteLine("committed " + n);
    Console.Out.Flush();
}
