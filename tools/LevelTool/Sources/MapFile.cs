/*
 * Converts the world map between its line-based text and a MapSource. Parse goes through the lines
 * once, collects each problem with its line and column, and throws them together at the end, so a
 * MapSource comes back only from text without problems. Write produces the same kinds of line in
 * aligned columns. Splitting lines, keywords and tokens is left to LevelFile.
 */
using System.Globalization;
using System.Text;
using Game.Levels;

namespace Cubeway.LevelTool.Sources;

/// <summary>Reads and writes the text form of the world map.</summary>
/// <remarks>
/// The lines "id GUID" and "name TEXT", then one line per level in map order:
/// "level FILE NEED CLEAR CLEAR-MIN VIEW", FILE being the level's file in the levels folder. The target hand
/// count is not written here: the packer takes it from the solver.
/// </remarks>
public static class MapFile
{
    public const string FileName = "map.txt";

    public static MapSource Parse(string file, string text)
    {
        var problems = new List<ContentProblem>();
        string? id = null, name = null;
        var idLine = 0;
        var entries = new List<MapEntry>();
        var lines = LevelFile.SplitLines(text);
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var (keyword, keyColumn, value, valueColumn) = LevelFile.SplitKeyword(lines[i]);
            switch (keyword)
            {
                case null:
                    continue;
                case "id":
                    // A second id is reported as a repeat only; its own form is not checked.
                    if (id is not null)
                    {
                        problems.Add(new ContentProblem(file, lineNo, keyColumn, "the id is given twice"));
                    }
                    else if (!LevelFile.IsGuid(value))
                    {
                        problems.Add(new ContentProblem(file, lineNo, valueColumn, $"the id '{value}' is not a GUID in lower-case 36-character form"));
                    }

                    // The first id is kept even when it is malformed, so the check after the loop
                    // does not also report it as missing. A repeated id line moves idLine, but the
                    // parse then fails anyway.
                    id ??= value;
                    idLine = lineNo;
                    break;
                case "name":
                    // An empty name is stored too, so it is reported once as empty and not again
                    // as missing.
                    if (name is not null || value.Length == 0)
                    {
                        problems.Add(new ContentProblem(file, lineNo, keyColumn, name is null ? "the name is empty" : "the name is given twice"));
                    }

                    name ??= value;
                    break;
                case "level":
                    var tokens = LevelFile.Tokens(lines[i]);
                    // The six tokens are the keyword, the file and the four numbers. This break
                    // leaves the switch, and the next line is read as usual.
                    if (tokens.Count != 6)
                    {
                        problems.Add(new ContentProblem(file, lineNo, keyColumn, "a level line is: level FILE NEED CLEAR CLEAR-MIN VIEW"));
                        break;
                    }

                    var numbers = new int[4];
                    var ok = true;
                    for (var k = 0; k < 4; k++)
                    {
                        // Tokens 0 and 1 are the keyword and the file, so the numbers start at 2.
                        // The loop goes on after a bad one, and each gets its own message.
                        var (token, column) = tokens[k + 2];
                        // NumberStyles.None takes digits only, so "-1", "+3" and "1,000" fail, and
                        // so does a number too large for an int, such as 2147483648.
                        if (!int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out numbers[k]))
                        {
                            problems.Add(new ContentProblem(file, lineNo, column, $"'{token}' is not a whole number of zero or more"));
                            ok = false;
                        }
                    }

                    // Checked only when all four numbers were read, because a failed TryParse
                    // leaves 0, which would pass as a valid view type.
                    if (ok && numbers[3] is not (0 or MapEntry.WithEnemies or MapEntry.NoRunButton))
                    {
                        problems.Add(new ContentProblem(file, lineNo, tokens[5].Column, $"the view type {numbers[3]} is not 0, 1 (enemies) or 2 (no run button)"));
                        ok = false;
                    }

                    if (ok)
                    {
                        entries.Add(new MapEntry(tokens[1].Token, numbers[0], numbers[1], numbers[2], numbers[3], lineNo));
                    }

                    break;
                default:
                    problems.Add(new ContentProblem(file, lineNo, keyColumn, $"unknown line '{keyword}': expected id, name or level"));
                    break;
            }
        }

        if (id is null)
        {
            // Line and column 0 stand for the file as a whole, as there is no line to point at.
            problems.Add(new ContentProblem(file, 0, 0, "the map has no id line"));
        }

        if (name is null)
        {
            problems.Add(new ContentProblem(file, 0, 0, "the map has no name line"));
        }

        // Reported only when nothing else is wrong: a level line that failed also leaves the list
        // empty, and this message would then mislead.
        if (entries.Count == 0 && problems.Count == 0)
        {
            problems.Add(new ContentProblem(file, 0, 0, "the map has no levels"));
        }

        if (problems.Count > 0)
        {
            throw new ContentException(problems);
        }

        return new MapSource(file, id!, name!, entries, idLine);
    }

    /// <summary>
    /// Line ends are "\n" and numbers use the invariant culture, so the text is the same on each
    /// machine.
    /// </summary>
    public static string Write(MapSource map)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"id    {map.Id}\n");
        text.Append(CultureInfo.InvariantCulture, $"name  {map.Name}\n\n");
        // The longest file name sets the column width; for a map without entries it is 4, the
        // length of the heading "file". Names of 8 and 11 characters give 11.
        var width = map.Entries.Select(e => e.LevelFile.Length).DefaultIfEmpty(4).Max();
        // The "#" and its five spaces are as wide as "level ", and the headings are as wide as the
        // number fields below (4, 5, 9 and 4), so a change to one needs the same change in the
        // other.
        text.Append("#     ").Append("file".PadRight(width)).Append("  need clear clear-min view\n");
        foreach (var e in map.Entries)
        {
            text.Append(CultureInfo.InvariantCulture, $"level {e.LevelFile.PadRight(width)}  {e.Need,4} {e.Clear,5} {e.ClearMinHand,9} {e.ViewType,4}\n");
        }

        return text.ToString();
    }
}
