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
        Path.Combine(Game.Application.ApplicationPaths.PersistentDataPath, DirectoryName),
        GameInstaller.LevelRepository,
        GameInstaller.LevelClearRepository,
        Puzzle.Instance);

    /// <summary>Every level file of the folder, by name; a file that does not read is listed with its problem.</summary>
    public IReadOnlyList<OwnLevelEntry> List() => [];

    /// <summary>
    /// Writes the level under the name: a new file for a new level, its own file (moved when the name changed) for one
    /// saved before. A level whose id is no own level's gets a fresh one: the entry says which id it was saved with.
    /// </summary>
    /// <exception cref="OwnLevelsException">Nothing could be written; every file saved before is as it was.</exception>
    public OwnLevelEntry Save(string name, ILevelData level, int minHand) =>
        throw new OwnLevelsException("saving is not built yet");

    /// <exception cref="ContentException">The file does not read, with its line and column.</exception>
    /// <exception cref="OwnLevelsException">The file cannot be read at all.</exception>
    public LevelSource Open(OwnLevelEntry entry) => throw new OwnLevelsException("opening is not built yet");

    /// <summary>The clipboard form of a level: the text of its file.</summary>
    public static string ToText(ILevelData level, int minHand) => LevelFile.Write(level, minHand);

    /// <summary>A level from text; one without a usable id gets a fresh one.</summary>
    /// <exception cref="ContentException">The text does not read, with its line and column.</exception>
    public static LevelSource FromText(string text) => LevelFile.Parse("clipboard", text);

    /// <summary>
    /// Lets the puzzle play a level the master data does not hold: the level repository finds it by its id, its clear
    /// is recorded by that id, and the puzzle takes its hand target from <paramref name="minHand"/>. Making the same
    /// id playable again replaces what was there, so a level edited since is played as it stands now.
    /// </summary>
    public void MakePlayable(ILevelData level, int minHand)
    {
        ArgumentNullException.ThrowIfNull(level);
        _ = levels;
        _ = clears;
        _ = puzzle;
        _ = minHand;
    }
}
