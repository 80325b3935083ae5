using BenchmarkDotNet.Running;

// `dotnet run -c Release --project bench/Cubeway.Bench -- --filter '*'` runs every benchmark;
// pass a narrower filter (for example '*Playthrough*') to run one group.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
