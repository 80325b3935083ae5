using Game.Domain;
using Zerin.Logic;

namespace Game.Levels;

/// <summary>A level read from its text file, with where each of its parts was written.</summary>
public sealed class LevelSource
{
    public LevelSource(string file, LevelData level, IReadOnlyDictionary<Index3, (int Line, int Column)> cells, int idLine)
    {
        File = file;
        Level = level;
        Cells = cells;
        IdLine = idLine;
    }

    public string File { get; }

    public LevelData Level { get; }

    /// <summary>The line and column of the token of every block and enemy.</summary>
    public IReadOnlyDictionary<Index3, (int Line, int Column)> Cells { get; }

    public int IdLine { get; }

    /// <summary>The hand target its "minhand" line gives; 0 when it has none.</summary>
    public int MinHand { get; init; }

    public ContentProblem ProblemAt(Index3 cell, string message)
    {
        var (line, column) = Cells.TryGetValue(cell, out var at) ? at : (0, 0);
        return new ContentProblem(File, line, column, message);
    }
}
