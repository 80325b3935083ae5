namespace Cubeway.LevelTool.Commands;

/// <summary>The tool's exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The content breaks a rule, or a level cannot be cleared.</summary>
    public const int ContentProblem = 1;

    public const int Usage = 2;

    public const int FileProblem = 3;

    /// <summary>Something the tool did not foresee; the message says what.</summary>
    public const int Unexpected = 4;
}
