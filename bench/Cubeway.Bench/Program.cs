using BenchmarkDotNet.Running;
using Cubeway.Bench.Engine;
using Cubeway.Bench.Shell;

// `dotnet run -c Release --project bench/Cubeway.Bench -- --filter '*'` runs every benchmark;
// pass a narrower filter (for example '*Playthrough*') to run one group; '*ServerWrite*' runs the server's
// store benchmark, which no other filter includes.
// `-- --window-fps [frames]` measures the window host against a bare raylib loop instead (needs a display or xvfb-run).
// `-- --field-fps [frames]` measures the largest packed level drawn in the window, standard and lighter graphics, against the same bare loop.
// `-- --map-fps [frames]` measures the world map of the packed content in the whole game scene, scrolled end to end and back in that many frames, against the same bare loop.
// `-- --first-session [runs] [--game PATH]` times every frame of a first session in the game's window (title, map, two levels).
// `-- --level-entry [rounds]` prints the bytes and collections of the press of the map's PLAY button, headless.
// `-- --first-frame [runs] [--game PATH]` times the game's first frame beside a bare raylib window's (needs a display or xvfb-run).
// `-- --startup [runs] [--game PATH]` starts the built game several times and prints its start-up medians.
// `-- --solver [rounds]` prints the solver's figures beside their limits: every level, bytes a hand, cores, growth, hints.
// `-- --undo [rounds]` prints how long taking back the 40th hand of a long line takes, beside one frame.
// `-- --remote-answers` runs the remote client against a silent remote and a 1 GB answer on loopback.
// `-- --commit [rounds] [--dir DIR]` times the user file's commit in a long game beside the disk's own floor, with its bytes and collections.
// The bare window of --first-frame: this program started again, timed from its own start to its first frame.
if (args.Length == 1 && args[0] == FirstFrameBenchmark.BareOption)
{
    return FirstFrameBenchmark.Bare();
}
if (Array.IndexOf(args, "--first-frame") >= 0)
{
    return FirstFrameBenchmark.Run(args);
}
if (Array.IndexOf(args, "--remote-answers") >= 0)
{
    return Cubeway.Bench.Storage.RemoteAnswerBenchmark.Run(args);
}
if (Array.IndexOf(args, "--first-session") >= 0)
{
    return FirstSessionBenchmark.Run(args);
}
if (Array.IndexOf(args, "--level-entry") >= 0)
{
    return LevelEntryFigures.Run(args);
}
if (Array.IndexOf(args, "--commit") >= 0)
{
    return Cubeway.Bench.Domain.CommitFigures.Run(args);
}
if (Array.IndexOf(args, "--startup") >= 0)
{
    return StartupBenchmark.Run(args);
}
if (Array.IndexOf(args, "--solver") >= 0)
{
    return Cubeway.Bench.Content.SolverFigures.Run(args);
}
if (Array.IndexOf(args, "--undo") >= 0)
{
    return Cubeway.Bench.Domain.UndoFigures.Run(args);
}
if (Array.IndexOf(args, "--field-fps") >= 0)
{
    return Cubeway.Bench.View.FieldWindowBenchmark.Run(args);
}
if (Array.IndexOf(args, "--map-fps") >= 0)
{
    return Cubeway.Bench.View.MapWindowBenchmark.Run(args);
}
if (Array.IndexOf(args, "--window-fps") >= 0)
{
    return WindowFrameBenchmark.Run(args);
}
// The server write benchmark builds a 1 GB store: it runs only when the filter names it ('*ServerWrite*').
var optIn = args.Any(static arg => arg.Contains("ServerWrite", StringComparison.Ordinal));
var benchmarks = System.Reflection.Assembly.GetExecutingAssembly().GetTypes()
    .Where(static type => type.IsPublic && !type.IsAbstract && type.GetMethods().Any(static method => method.IsDefined(typeof(BenchmarkDotNet.Attributes.BenchmarkAttribute), false)))
    .Where(type => optIn || type != typeof(Cubeway.Bench.RemoteServer.ServerWriteBenchmarks))
    .ToArray();
BenchmarkSwitcher.FromTypes(benchmarks).Run(args);
return 0;
