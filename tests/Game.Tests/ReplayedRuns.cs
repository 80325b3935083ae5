namespace Game.Tests;

/// <summary>
/// Window runs that must meet the same still screens as the headless game that wrote their script. They run on their
/// own, after the others: beside other software-drawn windows their frames grow long enough that a short still moment
/// of the headless run can pass unreported.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ReplayedRuns
{
    public const string Name = "Replayed window runs";
}
