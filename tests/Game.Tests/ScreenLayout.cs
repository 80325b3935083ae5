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

    public int Hands { get; private init; }

    public Vector2? Ball { get; private init; }

    public (int X, int Y, int Z)? BallCell { get; private init; }

    public IReadOnlyList<Column> Columns { get; private init; } = [];

    public IReadOnlyList<Cell> Cells { get; private init; } = [];

    public IReadOnlyDictionary<string, Vector2> Buttons { get; private init; } = new Dictionary<string, Vector2>();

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

    public override string ToString() => $"{Screen} at {Time}, {Hands} hands, ball at {BallCell}";

    private static ScreenLayout Parse(string line)
    {
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        return new ScreenLayout
        {
            Time = root.GetProperty("time").GetDouble(),
            Screen = root.GetProperty("screen").GetString() ?? string.Empty,
            Level = root.GetProperty("level").GetString() ?? string.Empty,
            Hands = root.GetProperty("hands").GetInt32(),
            Ball = root.TryGetProperty("ball", out var ball) ? Point(ball) : null,
            BallCell = root.TryGetProperty("ballCell", out var cell) ? (cell[0].GetInt32(), cell[1].GetInt32(), cell[2].GetInt32()) : null,
            Columns = [.. root.GetProperty("columns").EnumerateArray().Select(static c => new Column(
                c.GetProperty("x").GetInt32(),
                c.GetProperty("y").GetInt32(),
                c.GetProperty("height").GetInt32(),
                c.GetProperty("kind").GetString() ?? string.Empty,
                c.TryGetProperty("levelId", out var level) ? level.GetString() : null,
                Point(c.GetProperty("top"))))],
            Cells = [.. root.GetProperty("cells").EnumerateArray().Select(static c => new Cell(
                c.GetProperty("x").GetInt32(),
                c.GetProperty("y").GetInt32(),
                Point(c.GetProperty("drop")),
                [.. c.GetProperty("tops").EnumerateArray().Select(Point)]))],
            Buttons = root.GetProperty("buttons").EnumerateObject().ToDictionary(static p => p.Name, static p => Point(p.Value)),
        };
    }

    private static Vector2 Point(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    /// <summary>A column of blocks: its cell, its height, its top block's kind and the middle of its top face.</summary>
    public sealed record Column(int X, int Y, int Height, string Kind, string? LevelId, Vector2 Top);

    /// <summary>A cell: where a released drag lands in it, and the tops of columns 1, 2, … high standing on it.</summary>
    public sealed record Cell(int X, int Y, Vector2 Drop, IReadOnlyList<Vector2> Tops)
    {
        public Vector2 Top(int height) => Tops[height - 1];
    }
}
