/*
 * Turns the text of a level into a LevelSource and a level back into text. Parse walks the lines
 * by keyword and hands each layer's grid to ReadLayer, which reads the cells through CellToken and
 * returns the line where Parse goes on. Both add to one list of problems, so a single
 * ContentException can name many faults at once. The size line must come before the first layer,
 * because a grid cannot be measured without it. Write produces the same form, with its layers in
 * rising order.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Text;
using Game.Domain;
using Zerin.Logic;

namespace Game.Levels;

/// <summary>Reads and writes the text form of one level.</summary>
/// <remarks>
/// A level file holds the lines "id GUID", "name TEXT" and "size WxH", optionally "minhand N" (the fewest hands
/// that clear it, as the solver found them), then one "layer Z" section per used layer, each a grid of H rows (the
/// first row is the highest y) of W cell tokens (<see cref="CellToken"/>). Blank lines and lines starting with "#"
/// are ignored.
/// </remarks>
public static partial class LevelFile
{
    /// <summary>
    /// The largest width and depth the size line may give, itself included; the number of layers is
    /// bounded by Field.Height instead.
    /// </summary>
    public const int MaxFieldSide = 16;

    /// <summary>The most hands a level's hand target may name: more than any search is asked to look.</summary>
    public const int MaxMinHand = 999;

    /// <summary>
    /// Upper-case digits, braces and missing hyphens all fail the match.
    /// </summary>
    public static bool IsGuid(string text) => GuidForm().IsMatch(text);

    /// <summary>
    /// Returns a level only when no problem was found; otherwise it throws a ContentException that
    /// holds the problems met so far.
    /// </summary>
    public static LevelSource Parse(string file, string text)
    {
        var problems = new List<ContentProblem>();
        string? id = null, name = null;
        Index2? size = null;
        int? minHand = null;
        int idLine = 0, sizeLine = 0;
        var blocks = new List<(Index3 At, Block Block)>();
        var enemies = new List<(Index3 At, Enemy Enemy)>();
        // Where each block or enemy token stood in the text, so that a later check of the level
        // can point at it. Empty cells get no entry.
        var cells = new Dictionary<Index3, (int Line, int Column)>();
        var layersSeen = new HashSet<int>();

        var lines = SplitLines(text);
        var i = 0;
        // Shared with ReadLayer as a delegate, so its problems join the same list under the same
        // file name.
        void Problem(int line, int column, string message) => problems.Add(new ContentProblem(file, line, column, message));

        while (i < lines.Length)
        {
            var (lineNo, raw) = (i + 1, lines[i]);
            // Moved on before the switch, so a layer line hands ReadLayer the index of its first
            // grid row.
            i++;
            var (keyword, keyColumn, value, valueColumn) = SplitKeyword(raw);
            if (keyword is null)
            {
                continue;
            }

            switch (keyword)
            {
                case "id":
                    if (id is not null)
                    {
                        Problem(lineNo, keyColumn, "the id is given twice");
                    }
                    else if (!IsGuid(value))
                    {
                        Problem(lineNo, valueColumn, $"the id '{value}' is not a GUID in lower-case 36-character form");
                    }

                    // Even a malformed id is kept, so it is not reported a second time as missing
                    // after the loop.
                    id ??= value;
                    idLine = lineNo;
                    break;
                case "name":
                    if (name is not null)
                    {
                        Problem(lineNo, keyColumn, "the name is given twice");
                    }
                    else if (value.Length == 0)
                    {
                        Problem(lineNo, keyColumn, "the name is empty");
                    }

                    name ??= value;
                    break;
                case "size":
                    if (size is not null)
                    {
                        Problem(lineNo, keyColumn, "the size is given twice");
                        break;
                    }

                    var parts = value.Split('x');
                    // NumberStyles.None takes digits only: "5x4" passes, while "5 x 4", "-5x4" and
                    // "5x4x2" are refused.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
                    {
                        Problem(lineNo, valueColumn, $"the size '{value}' is not WIDTHxDEPTH, such as 5x4");
                        break;
                    }

                    if (w < 1 || h < 1 || w > MaxFieldSide || h > MaxFieldSide)
                    {
                        Problem(lineNo, valueColumn, $"the size {w}x{h} is outside 1x1 to {MaxFieldSide}x{MaxFieldSide}");
                        break;
                    }

                    // Set only for a size within the limits; after a refused one it stays null,
                    // and the next layer line ends the parse.
                    size = new Index2(w, h);
                    sizeLine = lineNo;
                    break;
                case "minhand":
                    if (minHand is not null)
                    {
                        Problem(lineNo, keyColumn, "the minhand is given twice");
                    }
                    else if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var hands) || hands < 1 || hands > MaxMinHand)
                    {
                        Problem(lineNo, valueColumn, $"the minhand '{value}' is not a number of hands from 1 to {MaxMinHand}");
                    }
                    else
                    {
                        minHand = hands;
                    }

                    break;
                case "layer":
                    // Stops at once instead of collecting more: without a size the grid's rows
                    // could not be told from keyword lines, and each would add a misleading
                    // problem.
                    if (size is not { } fieldSize)
                    {
                        Problem(lineNo, keyColumn, "a layer comes before the size is given");
                        return Fail(problems);
                    }

                    // A sign or an overflowing number already fails the parse, so z cannot be
                    // negative and only the upper bound needs a test.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var z) || z >= Field.Height)
                    {
                        Problem(lineNo, valueColumn, $"the layer '{value}' is not a height from 0 to {Field.Height - 1}");
                        return Fail(problems);
                    }

                    // A repeated layer is reported but still read, so its rows are consumed and
                    // their own faults are named too.
                    if (!layersSeen.Add(z))
                    {
                        Problem(lineNo, keyColumn, $"layer {z} is given twice");
                    }

                    // The returned index is that of the first line the layer did not use, and the
                    // loop resumes there.
                    i = ReadLayer(lines, i, lineNo, z, fieldSize, blocks, enemies, cells, Problem);
                    break;
                default:
                    Problem(lineNo, keyColumn, $"unknown line '{keyword}': expected id, name, size, minhand or layer");
                    break;
            }
        }

        if (id is null)
        {
            Problem(0, 0, "the level has no id line");
        }

        if (name is null)
        {
            Problem(0, 0, "the level has no name line");
        }

        if (size is null)
        {
            Problem(0, 0, "the level has no size line");
        }

        // Asked only when a valid size was read, as the problem is placed on the size line.
        if (!layersSeen.Contains(0) && sizeLine > 0)
        {
            Problem(sizeLine, 1, "the level has no layer 0");
        }

        if (problems.Count > 0)
        {
            return Fail(problems);
        }

        // Sorted by layer, then from the highest y down, then by rising x, so the order of the
        // layer sections in the file does not affect the lists. A full 2x2 layer gives (0,1),
        // (1,1), (0,0), (1,0).
        var ordered = blocks.OrderBy(b => b.At.z).ThenByDescending(b => b.At.y).ThenBy(b => b.At.x);
        var orderedEnemies = enemies.OrderBy(e => e.At.z).ThenByDescending(e => e.At.y).ThenBy(e => e.At.x);
        var level = new LevelData(
            id,
            size!.Value,
            ordered.Select(b => new PlacedBlock(b.Block, b.At)).ToList(),
            orderedEnemies.Select(e => new PlacedEnemy(e.Enemy, e.At)).ToList(),
            name);
        // A hand target of 0 means that none was given; it cannot be mistaken for a real one,
        // since the minhand line accepts nothing below 1.
        return new LevelSource(file, level, cells, idLine) { MinHand = minHand ?? 0 };
    }

    /// <param name="minHand">The level's hand target, written as its "minhand" line; 0 writes none.</param>
    public static string Write(ILevelData level, int minHand = 0)
    {
        ArgumentNullException.ThrowIfNull(level);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"id    {level.Id}\n");
        text.Append(CultureInfo.InvariantCulture, $"name  {level.Name}\n");
        text.Append(CultureInfo.InvariantCulture, $"size  {level.FieldSize.x}x{level.FieldSize.y}\n");
        if (minHand > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"minhand {minHand}\n");
        }
        // All tokens are made before any row is written, because the column width depends on the
        // longest of them.
        var tokens = new Dictionary<Index3, string>();
        foreach (var placed in level.Blocks)
        {
            tokens[placed.FieldIndex] = CellToken.Write(placed.Block);
        }

        foreach (var placed in level.Enemies)
        {
            // A placed enemy without data is written as one with no attack sides.
            tokens[placed.FieldIndex] = CellToken.Write(placed.Enemy ?? new Enemy(Direction.None));
        }

        // Max throws on an empty sequence, so a level without blocks or enemies falls back to 1,
        // the length of ".". With a longest token of 4 characters, each column takes 5.
        var width = tokens.Values.Select(t => t.Length).DefaultIfEmpty(1).Max();
        for (var z = 0; z < Field.Height; z++)
        {
            // Layer 0 is written even when empty, because Parse demands it; a higher layer without
            // tokens is left out.
            if (z > 0 && !tokens.Keys.Any(k => k.z == z))
            {
                continue;
            }

            text.Append(CultureInfo.InvariantCulture, $"\nlayer {z}\n");
            // The highest y goes first, which is the order ReadLayer expects.
            for (var y = level.FieldSize.y - 1; y >= 0; y--)
            {
                var row = new StringBuilder();
                for (var x = 0; x < level.FieldSize.x; x++)
                {
                    var token = tokens.TryGetValue(new Index3(x, y, z), out var t) ? t : ".";
                    row.Append(token.PadRight(width + 1));
                }

                text.Append(row.ToString().TrimEnd()).Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Line numbers in problems are indexes into this array plus one. A final line break yields an
    /// empty last entry, which is skipped as blank.
    /// </summary>
    public static string[] SplitLines(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');

    /// <summary>The first word of a line and the rest, with their 1-based columns; no keyword for blank and comment lines.</summary>
    public static (string? Keyword, int KeyColumn, string Value, int ValueColumn) SplitKeyword(string line)
    {
        var start = 0;
        while (start < line.Length && char.IsWhiteSpace(line[start]))
        {
            start++;
        }

        // The length test must come first, or a blank line would be indexed past its end. A "#"
        // counts only as the first visible character; later in the line it belongs to the value.
        if (start == line.Length || line[start] == '#')
        {
            return (null, 0, string.Empty, 0);
        }

        var end = start;
        while (end < line.Length && !char.IsWhiteSpace(line[end]))
        {
            end++;
        }

        var valueStart = end;
        while (valueStart < line.Length && char.IsWhiteSpace(line[valueStart]))
        {
            valueStart++;
        }

        // "name  My level" gives "name" at column 1 and "My level" at column 7. With no value the
        // text is empty and its column lies just past the end of the line.
        return (line[start..end], start + 1, line[valueStart..].TrimEnd(), valueStart + 1);
    }

    /// <summary>The whitespace-separated tokens of a line with their 1-based columns.</summary>
    public static List<(string Token, int Column)> Tokens(string line)
    {
        var tokens = new List<(string, int)>();
        var i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            // Trailing whitespace ends the scan with nothing between start and i. Skipping that
            // case keeps empty tokens out, which CellToken.Parse relies on when it reads the first
            // character.
            if (i > start)
            {
                tokens.Add((line[start..i], start + 1));
            }
        }

        return tokens;
    }

    /// <summary>
    /// Reads up to size.y rows from index i and returns the index of the first line it did not use.
    /// The layerLine is the 1-based line of the heading, where a missing row is reported.
    /// </summary>
    private static int ReadLayer(
        string[] lines,
        int i,
        int layerLine,
        int z,
        Index2 size,
        List<(Index3, Block)> blocks,
        List<(Index3, Enemy)> enemies,
        Dictionary<Index3, (int, int)> cells,
        Action<int, int, string> problem)
    {
        var row = 0;
        while (row < size.y)
        {
            if (i >= lines.Length)
            {
                problem(layerLine, 1, $"layer {z} has {row} rows; the size asks for {size.y}");
                return i;
            }

            var lineNo = i + 1;
            var line = lines[i];
            var (keyword, _, _, _) = SplitKeyword(line);
            // Blank and comment lines may stand between rows and do not count as rows.
            if (keyword is null)
            {
                i++;
                continue;
            }

            // A keyword here means the grid ended early. The index is not advanced, so Parse still
            // reads this line as what it is.
            if (keyword is "layer" or "id" or "name" or "size")
            {
                problem(layerLine, 1, $"layer {z} has {row} rows; the size asks for {size.y}");
                return i;
            }

            i++;
            var tokens = Tokens(line);
            if (tokens.Count != size.x)
            {
                // Points at the first surplus token, or just past the text of a short row: with a
                // width of 3, ". . . ." is marked at column 7 and ". ." at column 4.
                var column = tokens.Count > size.x ? tokens[size.x].Column : line.TrimEnd().Length + 1;
                problem(lineNo, column, $"the row has {tokens.Count} cells; the size asks for {size.x}");
            }

            // The first row is the highest y: with a depth of 4, row 0 becomes y 3 and row 3
            // becomes y 0.
            var y = size.y - 1 - row;
            // The smaller count keeps a row of the wrong length in bounds, while the cells it does
            // have are still checked.
            for (var x = 0; x < Math.Min(size.x, tokens.Count); x++)
            {
                var (token, column) = tokens[x];
                var parsed = CellToken.Parse(token, out var error);
                if (error is not null)
                {
                    problem(lineNo, column, error);
                    continue;
                }

                var at = new Index3(x, y, z);
                // An empty cell matches neither case and leaves no trace; a cell absent from both
                // lists is empty.
                switch (parsed)
                {
                    case CellToken.BlockCell b:
                        blocks.Add((at, b.Block));
                        cells[at] = (lineNo, column);
                        break;
                    case CellToken.EnemyCell e:
                        enemies.Add((at, e.Enemy));
                        cells[at] = (lineNo, column);
                        break;
                }
            }

            // A row with faults counts too, so the rows below it keep their right heights.
            row++;
        }

        return i;
    }

    /// <summary>
    /// It does not return; the result type only lets Parse write "return Fail(...)" to end a
    /// branch.
    /// </summary>
    private static LevelSource Fail(List<ContentProblem> problems) => throw new ContentException(problems);

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuidForm();
}
