using System.Numerics;
using System.Text.Json;

namespace Game.Tests;

/// <summary>One line of the game's <c>--report-layout</c> file: where a still screen's pieces stand in the window.</summary>
public sealed class ScreenLayout
{
    private ScreenLayout()
    {
    }

    /// <summary>The game clock when the layout was written.</summary>
    public double Time { get; private init; }

    public string Screen { get; private init; } = string.Empty;

    public string Level { get; private init; } = string.Empty;

    /// <summary>The window's size in pixels when the line was written.</summary>
    public int Width { get; private init; }

    public int Height { get; private init; }

    public int Hands { get; private init; }

    /// <summary>The puzzle's hand counter as shown ("hand 2/3"); null while it is hidden.</summary>
    public string? Counter { get; private init; }

    /// <summary>The hand a hint shows on the field ("2,1>3,1", "run"); null while none is shown.</summary>
    public string? Hint { get; private init; }

    /// <summary>How many hands taken back redo can bring again.</summary>
    public int Undone { get; private init; }

    /// <summary>The line under the top row of the puzzle screen, as a hint without a hand says it; null while none is shown.</summary>
    public string? Message { get; private init; }

    /// <summary>How often the level in play has been retried since it was opened.</summary>
    public int Retries { get; private init; }

    public Vector2? Ball { get; private init; }

    public (int X, int Y, int Z)? BallCell { get; private init; }

    public IReadOnlyList<Column> Columns { get; private init; } = [];

    public IReadOnlyList<Cell> Cells { get; private init; } = [];

    public IReadOnlyDictionary<string, Vector2> Buttons { get; private init; } = new Dictionary<string, Vector2>();

    /// <summary>Each shown button's front face in pixels, and the size of its letters where a window drew them.</summary>
    public IReadOnlyDictionary<string, (Vector2 Face, Vector2? Letters)> Boxes { get; private init; } = new Dictionary<string, (Vector2, Vector2?)>();

    /// <summary>The title's clear rate in percent, as shown; null where none is shown.</summary>
    public int? ClearRate { get; private init; }

    /// <summary>The question of a dialog standing in front of the screen, as "Quit Cubeway?".</summary>
    public string? Dialog { get; private init; }

    /// <summary>A page standing in front of the title, as "Licences".</summary>
    public string? Page { get; private init; }

    /// <summary>The line as the game wrote it.</summary>
    public string Line { get; private init; } = string.Empty;

    public static IReadOnlyList<ScreenLayout> ReadAll(string path) =>
        File.Exists(path)
            ? [.. File.ReadAllLines(path).Where(static l => l.Length > 0).Select(Parse)]
            : [];

    public Column ColumnAt(int x, int y) =>
        Columns.SingleOrDefault(c => c.X == x && c.Y == y) ?? throw new KeyNotFoundException($"no column at ({x}, {y}) in the layout at {Time}");

    public Cell CellAt(int x, int y) =>
        Cells.SingleOrDefault(c => c.X == x && c.Y == y) ?? throw new KeyNotFoundException($"no cell ({x}, {y}) in the layout at {Time}");

    public Vector2 Button(string name) =>
        Buttons.TryGetValue(name, out var at) ? at : throw new KeyNotFoundException($"no {name} button in the layout at {Time}");

    public override string ToString() => Dialog is not null
        ? $"{Screen} at {Time} behind \"{Dialog}\""
        : Screen == "Title"
            ? $"Title at {Time}, clear rate {ClearRate?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}"
            : $"{Screen} at {Time}, {Hands} hands, ball at {BallCell}";

    public static ScreenLayout Parse(string line)
    {
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        List<JsonElement> columns = root.TryGetProperty("columns", out var c) ? [.. c.EnumerateArray()] : [];
        List<JsonElement> cells = root.TryGetProperty("cells", out var e) ? [.. e.EnumerateArray()] : [];
        return new ScreenLayout
        {
            Line = line,
            Time = root.GetProperty("time").GetDouble(),
            Screen = root.GetProperty("screen").GetString() ?? string.Empty,
            Level = root.TryGetProperty("level", out var level) ? level.GetString() ?? string.Empty : string.Empty,
            Width = root.TryGetProperty("width", out var width) ? width.GetInt32() : 0,
            Height = root.TryGetProperty("height", out var height) ? height.GetInt32() : 0,
            Hands = root.TryGetProperty("hands", out var hands) ? hands.GetInt32() : 0,
            Retries = root.TryGetProperty("retries", out var retries) ? retries.GetInt32() : 0,
            Counter = root.TryGetProperty("counter", out var counter) ? counter.GetString() : null,
            Hint = root.TryGetProperty("hint", out var hint) ? hint.GetString() : null,
            Undone = root.TryGetProperty("undone", out var undone) ? undone.GetInt32() : 0,
            Message = root.TryGetProperty("message", out var message) ? message.GetString() : null,
            ClearRate = root.TryGetProperty("clearRate", out var rate) ? rate.GetInt32() : null,
            Dialog = root.TryGetProperty("dialog", out var dialog) ? dialog.GetString() : null,
            Page = root.TryGetProperty("page", out var page) ? page.GetString() : null,
            Ball = root.TryGetProperty("ball", out var ball) ? Point(ball) : null,
            BallCell = root.TryGetProperty("ballCell", out var cell) ? (cell[0].GetInt32(), cell[1].GetInt32(), cell[2].GetInt32()) : null,
            Columns = [.. columns.Select(static c => new Column(
                c.GetProperty("x").GetInt32(),
                c.GetProperty("y").GetInt32(),
                c.GetProperty("height").GetInt32(),
                c.GetProperty("kind").GetString() ?? string.Empty,
                c.TryGetProperty("levelId", out var level) ? level.GetString() : null,
                c.TryGetProperty("fix", out var fix) && fix.GetBoolean(),
                Point(c.GetProperty("top")),
                c.TryGetProperty("grab", out var grab) ? Point(grab) : null))],
            Cells = [.. cells.Select(static c => new Cell(
                c.GetProperty("x").GetInt32(),
                c.GetProperty("y").GetInt32(),
                Point(c.GetProperty("drop")),
                [.. c.GetProperty("tops").EnumerateArray().Select(Point)]))],
            Buttons = root.GetProperty("buttons").EnumerateObject().ToDictionary(static p => p.Name, static p => Point(p.Value)),
            Boxes = root.TryGetProperty("boxes", out var boxes)
                ? boxes.EnumerateObject().ToDictionary(static p => p.Name, static p => (Point(p.Value), p.Value.GetArrayLength() == 4 ? new Vector2(p.Value[2].GetSingle(), p.Value[3].GetSingle()) : (Vector2?)null))
                : new Dictionary<string, (Vector2, Vector2?)>(),
        };
    }

    private static Vector2 Point(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    /// <summary>
    /// A column of blocks: its cell, its height, its top block's kind, the middle of its top face, and where a press
    /// reaches it (null when the whole column is hidden).
    /// </summary>
    public sealed record Column(int X, int Y, int Height, string Kind, string? LevelId, bool Fix, Vector2 Top, Vector2? Grab);

    /// <summary>A cell: where a released drag lands in it, and the tops of columns 1, 2, … high standing on it.</summary>
    public sealed record Cell(int X, int Y, Vector2 Drop, IReadOnlyList<Vector2> Tops)
    {
        public Vector2 Top(int height) => Tops[height - 1];
    }
}
