/*
 * Loads a content folder in one go and reports what is wrong with it together. Load parses the map
 * first and lets its errors through at once, then parses the level files and matches them with the
 * map, gathering problems before it throws. A ContentSet therefore exists only when no problem was
 * found, and its Levels then stand at the same positions as the map's entries, which EntryOf
 * relies on.
 */
using Game.Levels;
namespace Cubeway.LevelTool.Sources;

/// <summary>The world map and the levels it names, read from a content folder.</summary>
public sealed class ContentSet
{
    public const string LevelsFolder = "levels";
    public const string LevelExtension = ".level";

    private ContentSet(string root, MapSource map, IReadOnlyList<LevelSource> levels, IReadOnlyList<LevelSource> unlisted)
    {
        Root = root;
        Map = map;
        Levels = levels;
        Unlisted = unlisted;
    }

    public string Root { get; }

    public MapSource Map { get; }

    /// <summary>The levels of the map, in map order.</summary>
    public IReadOnlyList<LevelSource> Levels { get; }

    /// <summary>Level files in the folder that the map does not name; they are checked but not packed.</summary>
    public IReadOnlyList<LevelSource> Unlisted { get; }

    public static ContentSet Load(string root)
    {
        var mapPath = Path.Combine(root, MapFile.FileName);
        if (!File.Exists(mapPath))
        {
            throw new ContentException(new ContentProblem(mapPath, 0, 0, "the map file does not exist"));
        }

        var problems = new List<ContentProblem>();
        var map = MapFile.Parse(Display(root, mapPath), File.ReadAllText(mapPath));
        var levelsDir = Path.Combine(root, LevelsFolder);
        var byFile = new Dictionary<string, LevelSource>(StringComparer.Ordinal);
        // A missing levels folder counts as an empty one, so each level on the map is then
        // reported as missing. Sorting keeps the order of problems independent of the file system.
        var files = Directory.Exists(levelsDir)
            ? Directory.GetFiles(levelsDir, "*" + LevelExtension).Order(StringComparer.Ordinal).ToList()
            : [];
        foreach (var path in files)
        {
            try
            {
                byFile[Path.GetFileName(path)] = LevelFile.Parse(Display(root, path), File.ReadAllText(path));
            }
            catch (ContentException e)
            {
                // One bad level file does not stop the others from being read.
                problems.AddRange(e.Problems);
            }
        }

        var levels = new List<LevelSource>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in map.Entries)
        {
            // Add returns false for a name already seen. Skipping the entry would break the match
            // of positions, but the problem recorded here keeps the set from being returned.
            if (!listed.Add(entry.LevelFile))
            {
                problems.Add(new ContentProblem(map.File, entry.Line, 7, $"the level file '{entry.LevelFile}' is on the map twice"));
                continue;
            }

            // A file that exists but failed to parse gets no message here, since its own problems
            // are already in the list.
            if (byFile.TryGetValue(entry.LevelFile, out var level))
            {
                levels.Add(level);
            }
            else if (!files.Any(f => Path.GetFileName(f) == entry.LevelFile))
            {
                // The 7 is where the file name starts in a line with a single space after "level",
                // as MapFile.Write lays it out.
                problems.Add(new ContentProblem(map.File, entry.Line, 7, $"the level file '{entry.LevelFile}' does not exist in {LevelsFolder}/"));
            }
        }

        if (problems.Count > 0)
        {
            throw new ContentException(problems);
        }

        var unlisted = byFile.Where(p => !listed.Contains(p.Key)).Select(p => p.Value).ToList();
        return new ContentSet(root, map, levels, unlisted);
    }

    /// <summary>
    /// Only for levels out of Levels; for an unlisted one IndexOf gives -1, which is no valid
    /// position.
    /// </summary>
    public MapEntry EntryOf(LevelSource level) => Map.Entries[IndexOf(level)];

    public int IndexOf(LevelSource level)
    {
        for (var i = 0; i < Levels.Count; i++)
        {
            // Compares by reference, so the argument must be the very object this set holds, not
            // an equal copy.
            if (ReferenceEquals(Levels[i], level))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Paths are shown from the parent of the root, so they begin with the folder's own name: for
    /// the root /work/content, the map shows as content/map.txt.
    /// </summary>
    private static string Display(string root, string path) => Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(root))!, path);
}
