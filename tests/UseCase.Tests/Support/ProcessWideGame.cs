namespace Cubeway.UseCase.Tests.Support;

/// <summary>Test classes that install the process-wide databases, repositories and use cases; they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideGame
{
    public const string Name = "Process-wide game state";
}
