/*
 * Turns hands into text and back, so that a line of play can be written down and read in again.
 * ParseAll splits the text into words, and Parse reads each as a run or, through TryCell, as two
 * cells. The first word that is neither throws, so no partial list comes back. What Format writes
 * ParseAll can read, as long as no coordinate is negative.
 */
using System.Globalization;
using Zerin.Logic;

namespace Game.Solver;

/// <summary>One hand of the player: a column dragged to another column, or the ball set running.</summary>
public readonly record struct Hand(bool IsRun, Index2 From, Index2 To)
{
    public const string RunText = "run";

    public static Hand Run { get; } = new(true, default, default);

    public static Hand Move(Index2 from, Index2 to) => new(false, from, to);

    /// <summary>"x,y>x,y" for a move, "run" for a run.</summary>
    public override string ToString() =>
        IsRun ? RunText : string.Format(CultureInfo.InvariantCulture, "{0},{1}>{2},{3}", From.x, From.y, To.x, To.y);

    public static string Format(IEnumerable<Hand> hands) => string.Join(' ', hands);

    /// <summary>Reads hands separated by spaces, commas between cells, or line breaks.</summary>
    public static IReadOnlyList<Hand> ParseAll(string text)
    {
        var hands = new List<Hand>();
        // Dropping empty entries lets separators stand together, as in "\r\n" or "; ", and makes
        // empty text an empty list.
        foreach (var word in text.Split([' ', '\n', '\r', '\t', ';'], StringSplitOptions.RemoveEmptyEntries))
        {
            hands.Add(Parse(word));
        }

        return hands;
    }

    public static Hand Parse(string word)
    {
        if (string.Equals(word, RunText, StringComparison.OrdinalIgnoreCase))
        {
            return Run;
        }

        var halves = word.Split('>');
        if (halves.Length == 2 && TryCell(halves[0], out var from) && TryCell(halves[1], out var to))
        {
            return Move(from, to);
        }

        throw new FormatException($"'{word}' is not a hand: write x,y>x,y to move a column, or run");
    }

    private static bool TryCell(string text, out Index2 cell)
    {
        cell = default;
        var parts = text.Split(',');
        // NumberStyles.None takes bare digits: "3,0" gives the cell (3, 0), while "-1,0" and
        // "+1,0" are refused, as is a number too large for an int.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var y))
        {
            cell = new Index2(x, y);
            return true;
        }

        return false;
    }
}
