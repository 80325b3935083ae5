using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Game.Application;
using Game.Domain;
using Game.Levels;

namespace Game.UseCase.Editor;

/// <summary>
/// The player's own levels: level sources kept in the data directory's "levels" folder, their clipboard text, and
/// their records, which are kept by the level's id as any level's are.
/// </summary>
public sealed class OwnLevels
{
    public const string DirectoryName = "levels";
    public const string Extension = ".level";

    /// <summary>What a problem of text from the clipboard names as its file.</summary>
    public const string ClipboardSource = "clipboard";

    /// <summary>A level file is a few kilobytes; anything far larger in the folder is not one, and is not read whole.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private const string FallbackStem = "level";

    // A file name is kept well under the 255 bytes most file systems allow, with room for a suffix and the extension.
    private const int MaxStemElements = 64;
    private const int MaxStemBytes = 150;

    private static readonly HashSet<string> ReservedStems = new(
        ["CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
         "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM¹", "COM²", "COM³",
         "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT¹", "LPT²", "LPT³"],
        StringComparer.OrdinalIgnoreCase);

    private readonly LevelRepository levels;
    private readonly ILevelClearRepository clears;
    private readonly Puzzle puzzle;

    public OwnLevels(string levelsDirectory, LevelRepository levels, ILevelClearRepository clears, Puzzle puzzle)
    {
        Directory = Path.GetFullPath(levelsDirectory);
        this.levels = levels ?? throw new ArgumentNullException(nameof(levels));
        this.clears = clears ?? throw new ArgumentNullException(nameof(clears));
        this.puzzle = puzzle ?? throw new ArgumentNullException(nameof(puzzle));
    }

    /// <summary>The folder the levels are kept in; it is made on the first save.</summary>
    public string Directory { get; }

    /// <summary>The player's levels in the data directory of this moment, on the process-wide repositories and puzzle.</summary>
    public static OwnLevels ForPlayer() => new(
        Path.Combine(ApplicationPaths.PersistentDataPath, DirectoryName),
        GameInstaller.LevelRepository,
        GameInstaller.LevelClearRepository,
        Puzzle.Instance);

    /// <summary>
    /// A file name for a level of that name that cannot leave the folder or trouble any desktop's file system: no
    /// separators, no control characters, no leading or trailing dots and spaces, no reserved device name, not too long;
    /// a name with nothing left in it is "level".
    /// </summary>
    public static string SafeFileName(string name)
    {
        var text = new StringBuilder();
        foreach (var rune in (name ?? string.Empty).EnumerateRunes())
        {
            var unsafeHere = rune.Value < 0x20 || rune.Value == 0x7f || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse
                || rune.Value is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|';
            if (unsafeHere)
            {
                text.Append('_');
            }
            else if (Rune.IsWhiteSpace(rune))
            {
                text.Append(' ');
            }
            else
            {
                text.Append(rune.ToString());
            }
        }

        var stem = Shorten(text.ToString().Trim(' ', '.'));
        stem = stem.Trim(' ', '.');
        if (stem.Length == 0)
        {
            stem = FallbackStem;
        }

        var device = stem.Split('.')[0].TrimEnd(' ');
        if (ReservedStems.Contains(device))
        {
            stem = "_" + stem;
        }

        return stem + Extension;
    }

    /// <summary>Every level file of the folder, by name; a file that does not read is listed with its problem.</summary>
    /// <exception cref="OwnLevelsException">The folder cannot be read.</exception>
    public IReadOnlyList<OwnLevelEntry> List()
    {
        return [.. ReadAll().Select(static f => f.Entry)
            .OrderBy(static e => e.Name, StringComparer.CurrentCultureIgnoreCase)
            .ThenBy(static e => e.FileName, StringComparer.Ordinal)];
    }

    /// <summary>
    /// Writes the level under the name: a new file for a new level, its own file (moved when the name changed) for one
    /// saved before. A level whose id is no own level's gets a fresh one: the entry says which id it was saved with.
    /// </summary>
    /// <exception cref="OwnLevelsException">Nothing could be written; every file saved before is as it was.</exception>
    public OwnLevelEntry Save(string name, ILevelData level, int minHand)
    {
        ArgumentNullException.ThrowIfNull(level);
        var shownName = CleanName(name);
        if (shownName.Length == 0)
        {
            throw new OwnLevelsException("Give the level a name before saving it.");
        }

        var id = IsOwnId(level.Id) ? level.Id : NewId();
        var saved = new LevelData(id, level.FieldSize, level.Blocks, level.Enemies, shownName);
        var text = LevelFile.Write(saved, Math.Max(0, minHand));
        LevelSource readBack;
        try
        {
            // What is written must read back as this level, or it would be a file that cannot be opened.
            readBack = LevelFile.Parse(shownName, text);
        }
        catch (ContentException e)
        {
            throw new OwnLevelsException("This level cannot be saved: " + e.Problems[0].Message + ".", e);
        }

        // The text form has one token a cell of the field: anything else would be left out without a word.
        if (readBack.Level.Blocks.Count != level.Blocks.Count || readBack.Level.Enemies.Count != level.Enemies.Count)
        {
            throw new OwnLevelsException("This level cannot be saved: a block or an enemy lies outside its field or shares a cell with another.");
        }

        var files = ReadAll();
        var ownFile = files.FirstOrDefault(f => f.Entry.CanOpen && f.Entry.Id.ToString() == id).Entry?.FileName;
        var wanted = SafeFileName(shownName);
        // A new name that differs from the old in letter case only is the same file where names are compared without
        // case: it is written in place and then renamed, never written beside itself and deleted.
        var caseOnly = ownFile is not null && string.Equals(ownFile, wanted, StringComparison.OrdinalIgnoreCase);
        var fileName = caseOnly ? ownFile! : UniqueFileName(wanted, files.Select(static f => f.Entry.FileName).Where(f => f != ownFile));
        try
        {
            AtomicFile.Write(Path.Combine(Directory, fileName), Encoding.UTF8.GetBytes(text), backupPath: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OwnLevelsException("The level \"" + shownName + "\" could not be saved (" + e.Message + "). Every level saved before is as it was.", e);
        }

        if (caseOnly && fileName != wanted)
        {
            fileName = Rename(fileName, wanted, shownName);
        }
        else if (ownFile is not null && ownFile != fileName)
        {
            try
            {
                File.Delete(Path.Combine(Directory, ownFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The level is saved under its new name; the old copy staying is a duplicate, not a loss.
                Logger.Error("the level \"" + shownName + "\" was saved as " + fileName + " but its old file " + ownFile + " could not be removed: " + e.Message);
            }
        }

        return EntryOf(saved, fileName, Math.Max(0, minHand));
    }

    /// <summary>Reads the level of an entry from its file again, as it is there now.</summary>
    /// <exception cref="ContentException">The file does not read, with its line and column.</exception>
    /// <exception cref="OwnLevelsException">The file cannot be read at all.</exception>
    public LevelSource Open(OwnLevelEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (Path.GetFileName(entry.FileName) != entry.FileName || entry.FileName.Length == 0)
        {
            throw new ArgumentException("'" + entry.FileName + "' is not a file name of the levels folder", nameof(entry));
        }

        var (_, source, problem) = ReadAll().FirstOrDefault(f => f.Entry.FileName == entry.FileName);
        if (source is not null)
        {
            return source;
        }

        throw problem ?? new OwnLevelsException("The level \"" + entry.Name + "\" is no longer in the folder of your levels.");
    }

    /// <summary>The clipboard form of a level: the text of its file.</summary>
    public static string ToText(ILevelData level, int minHand) => LevelFile.Write(level, minHand);

    /// <summary>A level from text; one without a usable id gets a fresh one.</summary>
    /// <exception cref="ContentException">The text does not read, with its line and column.</exception>
    public static LevelSource FromText(string text) =>
        ParseWithId(ClipboardSource, text ?? string.Empty, NewId, GameInstaller.LevelRepository.IsPackaged);

    /// <summary>
    /// Lets the puzzle play a level the master data does not hold: the level repository finds it by its id, its clear
    /// is recorded by that id, and the puzzle takes its hand target from <paramref name="minHand"/>. Making the same
    /// id playable again replaces what was there, so a level edited since is played as it stands now.
    /// </summary>
    /// <exception cref="ArgumentException">The level's id is a packaged level's (a level from <see cref="Open"/>, <see cref="FromText"/> or <see cref="Save"/> never has one).</exception>
    public void MakePlayable(ILevelData level, int minHand)
    {
        ArgumentNullException.ThrowIfNull(level);
        levels.HoldOwnLevel(level, minHand);
        puzzle.ForgetLevel(level.Id);
    }

    /// <summary>Whether an id can be an own level's: a GUID in the files' form that no packaged level has.</summary>
    public bool IsOwnId(string? id) => id is not null && LevelFile.IsGuid(id) && !levels.IsPackaged(id);

    /// <summary>"line L, column C: message", or the message alone for a problem of the whole file.</summary>
    public static string Describe(ContentProblem problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        return problem.Line > 0
            ? string.Format(CultureInfo.InvariantCulture, "line {0}, column {1}: {2}", problem.Line, problem.Column, problem.Message)
            : problem.Message;
    }

    private static string NewId() => Guid.NewGuid().ToString("D");

    // A file without a usable id keeps one made from its name, so the best of its clears stays with it from start to start.
    private static string FileId(string fileName)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("own level file " + fileName));
        var bytes = hash.AsSpan(0, 16).ToArray();
        // The version and variant bits of a name-based GUID.
        bytes[7] = (byte)((bytes[7] & 0x0f) | 0x50);
        bytes[8] = (byte)((bytes[8] & 0x3f) | 0x80);
        return new Guid(bytes).ToString("D");
    }

    /// <summary>Reads a level whose id may be missing, malformed or a packaged level's, giving it one of its own in place.</summary>
    private static LevelSource ParseWithId(string file, string text, Func<string> newId, Func<string, bool> isPackaged)
    {
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }

        var lines = LevelFile.SplitLines(text);
        var idLines = new List<int>();
        for (var i = 0; i < lines.Length; i++)
        {
            if (LevelFile.SplitKeyword(lines[i]).Keyword == "id")
            {
                idLines.Add(i);
            }
        }

        // Two id lines are the reader's to name; one that is no usable id is replaced on its own line, so every other
        // problem keeps its line, and a missing one is added after the last line.
        if (idLines.Count == 1)
        {
            var value = LevelFile.SplitKeyword(lines[idLines[0]]).Value;
            if (!LevelFile.IsGuid(value) || isPackaged(value))
            {
                lines[idLines[0]] = "id " + newId();
                text = string.Join('\n', lines);
            }
        }
        else if (idLines.Count == 0)
        {
            text = string.Join('\n', lines) + "\nid " + newId() + "\n";
        }

        return LevelFile.Parse(file, text);
    }

    private static string CleanName(string? name)
    {
        var text = new StringBuilder();
        foreach (var rune in (name ?? string.Empty).EnumerateRunes())
        {
            // The name is one line of the file.
            text.Append(Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator ? " " : rune.ToString());
        }

        return text.ToString().Trim();
    }

    private static string Shorten(string stem)
    {
        var kept = new StringBuilder();
        var bytes = 0;
        var elements = StringInfo.GetTextElementEnumerator(stem);
        for (var count = 0; count < MaxStemElements && elements.MoveNext(); count++)
        {
            var element = elements.GetTextElement();
            bytes += Encoding.UTF8.GetByteCount(element);
            if (bytes > MaxStemBytes)
            {
                break;
            }

            kept.Append(element);
        }

        return kept.ToString();
    }

    // Compared without case, as the file systems of two of the three desktops do.
    private static string UniqueFileName(string wanted, IEnumerable<string?> taken)
    {
        var names = new HashSet<string>(taken.OfType<string>(), StringComparer.OrdinalIgnoreCase);
        if (!names.Contains(wanted))
        {
            return wanted;
        }

        var stem = wanted[..^Extension.Length];
        for (var n = 2; ; n++)
        {
            var candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension;
            if (!names.Contains(candidate))
            {
                return candidate;
            }
        }
    }

    private List<string> LevelFiles()
    {
        if (!System.IO.Directory.Exists(Directory))
        {
            return [];
        }

        try
        {
            return [.. System.IO.Directory.EnumerateFiles(Directory)
                .Where(static f => f.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OwnLevelsException("The folder of your levels cannot be read (" + e.Message + ").", e);
        }
    }

    /// <summary>
    /// Every level file of the folder in file name order, each with the id its records are kept by: the id it gives,
    /// unless that is no own level's or an earlier file (a copy) has it, when it takes the one made from its file name.
    /// </summary>
    private List<(OwnLevelEntry Entry, LevelSource? Source, Exception? Problem)> ReadAll()
    {
        var read = new List<(OwnLevelEntry, LevelSource?, Exception?)>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in LevelFiles())
        {
            var fileName = Path.GetFileName(path);
            var stem = fileName[..^Extension.Length];
            try
            {
                var source = ParseWithId(fileName, ReadText(path, stem), () => FileId(fileName), levels.IsPackaged);
                if (!ids.Add(source.Level.Id))
                {
                    source.Level.Id = FileId(fileName);
                    ids.Add(source.Level.Id);
                }

                read.Add((EntryOf(source.Level, fileName, source.MinHand), source, null));
            }
            catch (ContentException e)
            {
                read.Add((new OwnLevelEntry(stem, fileName, Guid.Empty, 0, null, Describe(e.Problems[0])), null, e));
            }
            catch (OwnLevelsException e)
            {
                read.Add((new OwnLevelEntry(stem, fileName, Guid.Empty, 0, null, e.Message), null, e));
            }
        }

        return read;
    }

    private string Rename(string from, string to, string shownName)
    {
        try
        {
            File.Move(Path.Combine(Directory, from), Path.Combine(Directory, to));
            return to;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error("the level \"" + shownName + "\" was saved in " + from + " but could not be renamed to " + to + ": " + e.Message);
            return from;
        }
    }

    private static string ReadText(string path, string name)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new OwnLevelsException("The level \"" + name + "\" is no longer in the folder of your levels.");
            }

            if (info.Length > MaxFileBytes)
            {
                throw new OwnLevelsException(string.Format(CultureInfo.InvariantCulture, "the file is {0} bytes, far more than a level takes", info.Length));
            }

            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OwnLevelsException("The level \"" + name + "\" cannot be read (" + e.Message + ").", e);
        }
    }

    private OwnLevelEntry EntryOf(LevelData level, string fileName, int minHand)
    {
        int? best = clears.LoadSafe(level.Id, out var record) && record is { Cleared: true } ? record.ClearMinHand : null;
        return new OwnLevelEntry(level.Name ?? fileName[..^Extension.Length], fileName, Guid.Parse(level.Id), minHand, best, null);
    }
}
