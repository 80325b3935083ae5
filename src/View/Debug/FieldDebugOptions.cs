using Zerin.Logic;

namespace Game.View;

/// <summary>
/// The developer's options for opening one packed level straight on the puzzle field: <c>--level ID</c>,
/// <c>--moves TEXT</c> (hands as the level tool prints them, "3,1>3,2" for a drag and "run" for the run button, separated
/// by spaces or semicolons) and <c>--shots DIR</c> (pictures at rest, mid-kick and after a brick breaks, then quit).
/// </summary>
public sealed class FieldDebugOptions
{
    public string LevelId { get; private set; } = string.Empty;

    public IReadOnlyList<FieldDebugHand> Moves { get; private set; } = Array.Empty<FieldDebugHand>();

    public string? ShotsDirectory { get; private set; }

    /// <summary>
    /// Takes the field options out of <paramref name="args"/>, leaving the rest for the program's own command line.
    /// Returns null when <c>--level</c> is not given; <paramref name="error"/> is set when an option is malformed.
    /// </summary>
    public static FieldDebugOptions? Take(ref string[] args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        error = null;
        var rest = new List<string>();
        string? level = null;
        string? moves = null;
        string? shots = null;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name is not ("--level" or "--moves" or "--shots"))
            {
                rest.Add(name);
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = name + " needs a value";
                return null;
            }
            var value = args[++i];
            switch (name)
            {
                case "--level":
                    level = value;
                    break;
                case "--moves":
                    moves = value;
                    break;
                default:
                    shots = value;
                    break;
            }
        }
        args = rest.ToArray();
        if (level is null)
        {
            if (moves is not null || shots is not null)
            {
                error = "--moves and --shots need --level";
            }
            return null;
        }
        var options = new FieldDebugOptions { LevelId = level, ShotsDirectory = shots };
        if (moves is not null)
        {
            var hands = new List<FieldDebugHand>();
            foreach (var word in moves.Split([' ', ';', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
            {
                if (!FieldDebugHand.TryParse(word, out var hand))
                {
                    error = "cannot read the hand \"" + word + "\" (expected x,y>x,y or run)";
                    return null;
                }
                hands.Add(hand);
            }
            options.Moves = hands;
        }
        return options;
    }
}

/// <summary>One hand of a scripted play: the run button, or a drag of a column to another cell.</summary>
public readonly record struct FieldDebugHand(bool IsRun, Index2 From, Index2 To)
{
    public static bool TryParse(string word, out FieldDebugHand hand)
    {
        hand = default;
        if (word == "run")
        {
            hand = new FieldDebugHand(true, default, default);
            return true;
        }
        var ends = word.Split('>');
        if (ends.Length != 2 || !TryCell(ends[0], out var from) || !TryCell(ends[1], out var to))
        {
            return false;
        }
        hand = new FieldDebugHand(false, from, to);
        return true;
    }

    private static bool TryCell(string text, out Index2 cell)
    {
        cell = default;
        var parts = text.Split(',');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var x) || !int.TryParse(parts[1], out var y))
        {
            return false;
        }
        cell = new Index2(x, y);
        return true;
    }
}
