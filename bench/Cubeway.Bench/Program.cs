using BenchmarkDotNet.Running;
using Cubeway.Bench.Engine;
using Cubeway.Bench.Shell;

// `dotnet run -c Release --project bench/Cubeway.Bench -- --filter '*'` runs every benchmark;
// pass a narrower filter (for example '*Playthrough*') to run one group.
// `-- --window-fps [frames]` measures the window host against a bare raylib loop instead (needs a display or xvfb-run).
// `-- --startup [runs] [--game PATH]` starts the built game several times and prints its start-up medians.
if (Array.IndexOf(args, "--startup") >= 0)
{
    return StartupBenchmark.Run(args);
}
if (Array.IndexOf(args, "--window-fps") >= 0)
{
    return WindowFrameBenchmark.Run(args);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
