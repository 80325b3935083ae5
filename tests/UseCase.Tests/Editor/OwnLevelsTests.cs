/*
 * Tests OwnLevels on a real folder: file names, saving and listing, clipboard text, and playing a
 * level with its clears recorded. The constructor builds a GameWorld with packaged levels first
 * and then an OwnLevels that shares its puzzle and the repositories of GameInstaller. Storage
 * tests save, read back with LevelFile or List, and compare the folder's bytes before and after.
 * Play tests follow a fixed order: MakePlayable, PlayMode, LoadLevel by id, Start, and then the
 * record or the hint. The repositories are static, so the class belongs to a test collection,
 * whose tests xUnit does not run side by side.
 */
using System.Diagnostics;
using System.Text;
using Cubeway.Tests.Support;
using Cubeway.UseCase.Tests.Support;
using Game.Domain;
using Game.Levels;
using Game.UseCase;
using Game.UseCase.Editor;
using Master;
using Zerin.Logic;

namespace Cubeway.UseCase.Tests.Editor;

/// <summary>The player's own levels in their folder, on the clipboard, and in play with their records.</summary>
[Collection(ProcessWideGame.Name)]
public sealed class OwnLevelsTests : IDisposable
{
    // A packaged level whose id has the own levels' form, as every level of the shipped master data has.
    private const string PackagedId = "0f0e0d0c-0b0a-4908-8706-050403020100";

    private readonly GameWorld world;
    private readonly OwnLevels own;

    public OwnLevelsTests()
    {
        // The world holds the levels of map M and, besides them, a bridge level under PackagedId.
        // That one gives the tests an id that looks like an own level's but is already taken by
        // the game.
        var map = TestLevels.ThreeLevelMap("M");
        world = new GameWorld([map], [.. TestLevels.LevelsOf(map), TestLevels.Bridge(PackagedId)]);
        // The game's own use the process-wide puzzle; this world has a puzzle of its own.
        own = new OwnLevels(
            Path.Combine(Game.Application.ApplicationPaths.PersistentDataPath, OwnLevels.DirectoryName),
            GameInstaller.LevelRepository,
            GameInstaller.LevelClearRepository,
            world.Puzzle);
    }

    private string Folder => own.Directory;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Characters that some desktop refuses become underscores, dots and spaces at the ends go, and
    /// an empty rest becomes "level". So "../x" turns into ".._x" and then "_x", while the inner
    /// dots of "..\..\x" stay. Windows device names get an underscore in front in any letter case,
    /// even with an extension as in "con.txt"; COM10 and CONSOLE only look like them and stay as
    /// they are.
    /// </summary>
    [Theory]
    [InlineData("Bridge", "Bridge.level")]
    [InlineData("../x", "_x.level")]
    [InlineData("..\\..\\x", "_.._x.level")]
    [InlineData("a/b", "a_b.level")]
    [InlineData("/etc/passwd", "_etc_passwd.level")]
    [InlineData("C:\\Windows", "C__Windows.level")]
    [InlineData("CON", "_CON.level")]
    [InlineData("nul", "_nul.level")]
    [InlineData("Com1", "_Com1.level")]
    [InlineData("con.txt", "_con.txt.level")]
    [InlineData("COM10", "COM10.level")]
    [InlineData("CONSOLE", "CONSOLE.level")]
    [InlineData("", "level.level")]
    [InlineData("   ", "level.level")]
    [InlineData("...", "level.level")]
    [InlineData(" .hidden. ", "hidden.level")]
    [InlineData("what? *now* <or> \"never\" | ever:", "what_ _now_ _or_ _never_ _ ever_.level")]
    [InlineData("tab\there\nnew line", "tab_here_new line.level")]
    [InlineData("Ünïcödé façade", "Ünïcödé façade.level")]
    [InlineData("東京の坂道", "東京の坂道.level")]
    [InlineData("right\u202Eleft", "right_left.level")]
    public void A_file_name_made_from_a_level_name_stays_in_the_folder_and_is_allowed_on_every_desktop(string name, string expected)
    {
        Assert.Equal(expected, OwnLevels.SafeFileName(name));
    }

    /// <summary>
    /// The limit counts bytes as well as letters. One-byte letters are cut at 64, and three-byte
    /// letters at 50, which makes 150 bytes plus 6 for the extension, 156 in all.
    /// </summary>
    [Theory]
    [InlineData('a', 1, 64)]
    [InlineData('坂', 3, 50)]
    public void A_very_long_name_gives_a_file_name_short_enough_for_any_file_system(char letter, int bytesEach, int kept)
    {
        var name = OwnLevels.SafeFileName(new string(letter, 400));

        Assert.Equal(new string(letter, kept) + OwnLevels.Extension, name);
        Assert.True(Encoding.UTF8.GetByteCount(name) <= 200, name.Length * bytesEach + " bytes");
    }

    [Theory]
    [InlineData("Sampler")]
    [InlineData("東京の坂道")]
    [InlineData("../../outside")]
    [InlineData("CON")]
    [InlineData("a/b")]
    public void A_saved_level_reads_back_with_the_level_tools_reader_from_a_file_inside_the_folder(string name)
    {
        var level = Sampler(Guid.NewGuid().ToString("D"), name);

        // The name goes into the level text unchanged and only the file name is made safe, so
        // "../../outside" must come back in full from the name line.
        var entry = own.Save(name, level, minHand: 7);

        var path = Path.Combine(Folder, entry.FileName);
        // GetFullPath resolves any ".." in the path, so a file name that led out of the folder
        // would show a different parent here.
        Assert.Equal(Folder, Path.GetDirectoryName(Path.GetFullPath(path)));
        var read = LevelFile.Parse(entry.FileName, File.ReadAllText(path));
        Assert.Equal(Describe(level), Describe(read.Level));
        Assert.Equal((name, 7), (read.Level.Name, read.MinHand));
        Assert.Empty(LevelChecker.Check(read));
        // The level has not been cleared and its file reads well, so the last two values of the
        // entry are null.
        Assert.Equal([new OwnLevelEntry(name, entry.FileName, Guid.Parse(level.Id), 7, null, null)], own.List());
        var opened = own.Open(entry);
        Assert.Equal((Describe(level), name, 7), (Describe(opened.Level), opened.Level.Name, opened.MinHand));
        // The saved file must be alone in the folder: a temporary file left behind by the save
        // would show up here.
        Assert.Equal([entry.FileName], Directory.GetFiles(Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Saving_a_level_again_writes_its_own_file_a_new_name_moves_it_and_another_level_never_takes_its_file()
    {
        var first = Sampler(Guid.NewGuid().ToString("D"), "Walls");
        var saved = own.Save("Walls", first, 5);

        // The level is recognised by its id, so the second save overwrites its own file and does
        // not look for a free name.
        var again = own.Save("Walls", first, 4);
        Assert.Equal((saved.FileName, 4), (again.FileName, again.MinHand));
        Assert.Equal(["Walls.level"], FileNames());

        // This name differs from "Walls" only in letter case, which is the same file on a
        // case-insensitive disk. Another level must not overwrite it, so it gets the suffix -2.
        var other = own.Save("walls", Sampler(Guid.NewGuid().ToString("D"), "walls"), 3);
        Assert.Equal("walls-2.level", other.FileName);
        var otherBytes = File.ReadAllBytes(Path.Combine(Folder, other.FileName));

        // Saving a known id under a new name writes the new file and removes the old one. The id
        // stays, and with it the link to the clear records; the other level's bytes must not
        // change.
        var renamed = own.Save("High walls", first, 4);
        Assert.Equal(["High walls.level", "walls-2.level"], FileNames());
        Assert.Equal(saved.Id, renamed.Id);
        Assert.Equal(otherBytes, File.ReadAllBytes(Path.Combine(Folder, other.FileName)));
        Assert.Equal([("High walls", saved.Id), ("walls", other.Id)], own.List().Select(e => (e.Name, e.Id)));
    }

    [Fact]
    public void A_new_name_in_other_letter_case_renames_the_one_file_in_place()
    {
        var level = Sampler(Guid.NewGuid().ToString("D"), "walls");
        own.Save("walls", level, 2);

        // On a case-insensitive disk the old and the new name mean one file. Deleting the old name
        // after writing the new one would lose the level there, and treating the file as taken
        // would give a -2 name.
        var renamed = own.Save("WALLS", level, 3);

        Assert.Equal("WALLS.level", renamed.FileName);
        Assert.Equal(["WALLS.level"], FileNames());
        Assert.Equal(("WALLS", 3), (own.Open(renamed).Level.Name, own.Open(renamed).MinHand));
    }

    /// <summary>
    /// An own id has to be a GUID that no level of the game uses. The rows give an empty text, a
    /// text that is no GUID, the packaged id in capitals and as it is, and a key of another form.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-a-guid")]
    [InlineData("0F0E0D0C-0B0A-4908-8706-050403020100")]
    [InlineData(PackagedId)]
    [InlineData("user_map_M")]
    public void A_level_without_an_id_of_its_own_is_saved_under_a_fresh_one(string id)
    {
        var entry = own.Save("Fresh", Sampler(id, "Fresh"), 0);

        Assert.NotEqual(Guid.Empty, entry.Id);
        Assert.NotEqual(id, entry.Id.ToString());
        Assert.Equal(entry.Id.ToString(), own.Open(entry).Level.Id);
    }

    [Theory]
    [InlineData("   \n")]
    [InlineData("\n\t")]
    public void A_level_without_a_name_is_not_saved(string name)
    {
        // SafeFileName would turn such a name into "level", so Save has to refuse it before a file
        // name is made.
        var error = Assert.Throws<OwnLevelsException>(() => own.Save(name, Sampler(Guid.NewGuid().ToString("D"), null), 0));

        Assert.Equal("Give the level a name before saving it.", error.Message);
        // The folder may be missing or empty. Directory.Exists is asked first because listing a
        // missing folder throws.
        Assert.False(Directory.Exists(Folder) && FileNames().Length > 0);
    }

    public static TheoryData<string, string, int, int, string> BadFiles() => new()
    {
        { "bad-cell.level", "id 12345678-1234-4234-8234-123456789abc\nname Bad\nsize 3x1\n\nlayer 0\nS╶ Q─ G╴\n", 6, 4, "unknown cell 'Q─'" },
        { "bad-size.level", "id 12345678-1234-4234-8234-123456789abc\nname Bad\nsize three\nlayer 0\nS╶ N─ G╴\n", 3, 6, "the size 'three' is not WIDTHxDEPTH" },
        { "short-row.level", "id 12345678-1234-4234-8234-123456789abc\nname Bad\nsize 3x1\nlayer 0\nS╶ G╴\n", 5, 6, "the row has 2 cells; the size asks for 3" },
        { "no-name.level", "id 12345678-1234-4234-8234-123456789abc\nsize 3x1\nlayer 0\nS╶ N─ G╴\n", 0, 0, "the level has no name line" },
        { "binary.level", "\u0001\u0002PNG\u0000\u0000", 1, 1, "unknown line" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_does_not_read_is_listed_with_its_line_and_column_cannot_be_opened_and_nothing_saved_is_touched(
        string file, string text, int line, int column, string message)
    {
        var good = own.Save("Good", Sampler(Guid.NewGuid().ToString("D"), "Good"), 2);
        File.WriteAllText(Path.Combine(Folder, file), text);
        // The snapshot holds both the good level and the unreadable file, so listing, the refused
        // opening and the later save are all checked against the two.
        var before = Snapshot();

        var entries = own.List();

        var bad = Assert.Single(entries, e => e.FileName == file);
        Assert.False(bad.CanOpen);
        Assert.Equal(Path.GetFileNameWithoutExtension(file), bad.Name);
        // A problem without a line has no position in front of its message. The expected start is
        // then empty and the Contains check below does the work.
        var expected = line > 0 ? $"line {line}, column {column}: " : string.Empty;
        Assert.StartsWith(expected, bad.Problem, StringComparison.Ordinal);
        Assert.Contains(message, bad.Problem, StringComparison.Ordinal);
        Assert.Equal(good, Assert.Single(entries, e => e.CanOpen));
        var refused = Assert.Throws<ContentException>(() => own.Open(bad));
        Assert.Equal((file, line, column), (refused.Problems[0].File, refused.Problems[0].Line, refused.Problems[0].Column));

        // A level saved under the bad file's name takes a name of its own.
        var beside = own.Save(Path.GetFileNameWithoutExtension(file), Sampler(Guid.NewGuid().ToString("D"), "x"), 1);
        Assert.NotEqual(file, beside.FileName);
        // The newly saved file is taken out, and what is left must match the snapshot byte for
        // byte, the unreadable file included.
        Assert.Equal(before, Snapshot().Where(p => p.Key != beside.FileName).ToDictionary());
    }

    [Fact]
    public void A_file_in_the_folder_without_a_usable_id_keeps_one_made_from_its_file_name_and_is_left_as_it_is()
    {
        var text = "name Handmade\nsize 3x1\nlayer 0\nS╶ N─ G╴\n";
        var path = Path.Combine(Directory.CreateDirectory(Folder).FullName, "handmade.level");
        File.WriteAllText(path, text);

        var listed = Assert.Single(own.List());
        var opened = own.Open(listed);

        Assert.Equal(listed.Id.ToString(), opened.Level.Id);
        // A second OwnLevels over the same folder finds the same id, so the id comes from the file
        // and not from memory or chance. Clears are recorded by id and would be lost if it changed
        // with each start.
        Assert.Equal(listed.Id, Assert.Single(new OwnLevels(Folder, GameInstaller.LevelRepository, GameInstaller.LevelClearRepository, world.Puzzle).List()).Id);
        // Opening must not write the made-up id into the file the player put there.
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void Two_files_of_one_id_are_two_levels_and_saving_one_leaves_the_other_as_it_was()
    {
        var id = Guid.NewGuid().ToString("D");
        var first = own.Save("Copy", TestLevels.Bridge(id), 2);
        var firstBytes = File.ReadAllBytes(Path.Combine(Folder, first.FileName));
        // The player copied the file and changed the copy's name by hand.
        var copyPath = Path.Combine(Folder, "copy of copy.level");
        // The writer puts two spaces after the word name. If that layout changes, Replace finds
        // nothing, the copy keeps the name "Copy" and the check on the opened level fails.
        File.WriteAllText(copyPath, File.ReadAllText(Path.Combine(Folder, first.FileName)).Replace("name  Copy", "name  Changed copy", StringComparison.Ordinal));

        var listed = own.List();
        var copy = Assert.Single(listed, e => e.FileName == "copy of copy.level");
        // The file that was saved keeps the id written in it, and the copy is listed under
        // another, so the two do not share one clear record.
        Assert.Equal(2, listed.Select(e => e.Id).Distinct().Count());
        Assert.Equal(Guid.Parse(id), Assert.Single(listed, e => e.FileName == first.FileName).Id);

        var opened = own.Open(copy);
        Assert.Equal((copy.Id.ToString(), "Changed copy"), (opened.Level.Id, opened.Level.Name));
        // The opened level carries the copy's own id, so this save counts as a rename of the copy:
        // "copy of copy.level" goes and the first file is not touched.
        var saved = own.Save("Changed copy", opened.Level, 1);

        Assert.Equal(("Changed copy.level", copy.Id), (saved.FileName, saved.Id));
        Assert.Equal(["Changed copy.level", "Copy.level"], FileNames());
        Assert.Equal(firstBytes, File.ReadAllBytes(Path.Combine(Folder, first.FileName)));
        // False sorts before true, so "Copy" comes first whatever order List gives.
        Assert.Equal([(Guid.Parse(id), "Copy"), (copy.Id, "Changed copy")], own.List().Select(e => (e.Id, e.Name)).OrderBy(e => e.Name != "Copy"));
    }

    [Fact]
    public void A_level_with_a_block_outside_its_field_or_two_in_one_cell_is_not_saved_rather_than_saved_without_them()
    {
        var bridge = TestLevels.Bridge(Guid.NewGuid().ToString("D"));
        // The bridge field is 4 by 2, so a width of 3 leaves part of it outside. The second level
        // puts a stone into cell (1,0,0), which the bridge already fills. The text has one place
        // for each cell of the field and could hold neither.
        var outside = new LevelData(bridge.Id, new Index2(3, 2), bridge.Blocks, null, "Cut");
        var doubled = new LevelData(bridge.Id, bridge.FieldSize, [.. bridge.Blocks, new PlacedBlock(Block.Create(BlockType.Stone, Direction.None, Direction.None), new Index3(1, 0, 0))], null, "Doubled");

        foreach (var level in new[] { outside, doubled })
        {
            var error = Assert.Throws<OwnLevelsException>(() => own.Save(level.Name!, level, 0));
            Assert.Equal("This level cannot be saved: a block or an enemy lies outside its field or shares a cell with another.", error.Message);
        }

        Assert.False(Directory.Exists(Folder) && FileNames().Length > 0);
    }

    [Fact]
    public void An_empty_or_missing_folder_lists_no_levels()
    {
        Assert.Empty(own.List());
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "notes.txt"), "not a level");
        // The extension must end the name: a temporary file that merely contains ".level" is not a
        // level and must not be listed as a broken one either.
        File.WriteAllText(Path.Combine(Folder, "Walls.level.tmp"), "a save cut short");
        Assert.Empty(own.List());
    }

    [Fact]
    public void The_clipboard_text_is_the_file_text_and_reads_back_as_the_same_level()
    {
        var level = Sampler(Guid.NewGuid().ToString("D"), "Shared 共有");

        var text = OwnLevels.ToText(level, 9);
        // Text that passes through other programs may come back with Windows line ends, so the
        // reader must take them and still find the same name and hand count.
        var pasted = OwnLevels.FromText(text.Replace("\n", "\r\n", StringComparison.Ordinal));

        Assert.Equal(LevelFile.Write(level, 9), text);
        Assert.Equal((level.Id, "Shared 共有", 9), (pasted.Level.Id, pasted.Level.Name, pasted.MinHand));
        Assert.Equal(Describe(level), Describe(pasted.Level));
    }

    /// <summary>
    /// The three cases are no id line, an id that is not a GUID, and the packaged id behind a byte
    /// order mark. The mark must not stop the first line from being read as an id.
    /// </summary>
    [Theory]
    [InlineData("name Pasted\nsize 3x1\nlayer 0\nS╶ N─ G╴\n")]
    [InlineData("id nonsense\nname Pasted\nsize 3x1\nlayer 0\nS╶ N─ G╴\n")]
    [InlineData("\uFEFFid " + PackagedId + "\nname Pasted\nsize 3x1\nlayer 0\nS╶ N─ G╴\n")]
    public void Pasted_text_without_an_id_of_its_own_gets_a_fresh_one(string text)
    {
        var first = OwnLevels.FromText(text);
        // Pasting the same text twice must give two ids, or saving the second level would
        // overwrite the first.
        var second = OwnLevels.FromText(text);

        Assert.True(own.IsOwnId(first.Level.Id), first.Level.Id);
        Assert.NotEqual(first.Level.Id, second.Level.Id);
        Assert.Equal("Pasted", first.Level.Name);
    }

    [Theory]
    [InlineData("name Pasted\nsize 3x1\nlayer 0\nS╶ N─ Q╴\n", "clipboard", 4, 7, "unknown cell 'Q╴'")]
    [InlineData("id bad\nname Pasted\nsize 3x1\nlayer 0\nS╶ N─ Q╴\n", "clipboard", 5, 7, "unknown cell 'Q╴'")]
    [InlineData("Hello! Here is my level, have fun", "clipboard", 1, 1, "unknown line 'Hello!'")]
    [InlineData("", "clipboard", 0, 0, "the level has no name line")]
    [InlineData("id 12345678-1234-4234-8234-123456789abc\nid 12345678-1234-4234-8234-123456789abd\nname Twice\nsize 3x1\nlayer 0\nS╶ N─ G╴\n", "clipboard", 2, 1, "the id is given twice")]
    public void Pasted_text_that_does_not_read_is_refused_with_the_line_and_column_the_player_sees(string text, string file, int line, int column, string message)
    {
        var refused = Assert.Throws<ContentException>(() => OwnLevels.FromText(text));

        var problem = refused.Problems[0];
        Assert.Equal((file, line, column), (problem.File, problem.Line, problem.Column));
        Assert.Contains(message, OwnLevels.Describe(problem), StringComparison.Ordinal);
    }

    [Fact]
    public void A_clear_of_an_own_level_is_recorded_by_its_id_without_the_level_entering_a_database()
    {
        var id = Guid.NewGuid().ToString("D");
        var entry = own.Save("Own bridge", TestLevels.Bridge(id), 2);
        var level = own.Open(entry);

        // The puzzle finds levels by id, so the level has to be made playable before LoadLevel is
        // called with that id.
        own.MakePlayable(level.Level, level.MinHand);
        world.Puzzle.PlayMode();
        world.Puzzle.LoadLevel(id);
        world.Puzzle.Start();
        PuzzlePlay.ClearBridge(world.Puzzle);

        Assert.Equal(PlayingState.Clear, world.Puzzle.PlayableField!.State);
        Assert.True(GameInstaller.LevelClearRepository.LoadSafe(id, out var record));
        // One play, one clear, and 2 hands as the best result. List then shows the same 2 as
        // BestHands, which it takes from the clear record and not from the level file.
        Assert.Equal((1, 1, 2), (record!.PlayNum, record.ClearNum, record.ClearMinHand));
        Assert.Equal(2, Assert.Single(own.List()).BestHands);
        Assert.Equal((true, true), (world.Map.HasRunButton(id), world.Map.HasMinHand(id)));
        // The repository can load the level by its id, but its list of keys must not contain it,
        // so code that walks the game's levels does not meet it.
        Assert.DoesNotContain(id, GameInstaller.LevelRepository.GetAllKeys());

        // What a restart reads: the user file holds the clear under the level's id, in the tables it always had.
        var stored = new MemoryDatabase(File.ReadAllBytes(world.UserFile));
        Assert.Equal(2, stored.LevelClearDataTable.FindByLevelId(id).ClearMinHand);
        Assert.False(stored.LevelDataTable.TryFindById(id, out _));
        Assert.False(MemoryDatabaseInstaller.MasterReader.LevelDataTable.TryFindById(id, out _));
        // The clear must not be booked as progress on a map either, since the level belongs to
        // none.
        Assert.Empty(stored.MapLevelClearDataTable.All);
    }

    [Fact]
    public void A_level_changed_under_the_same_id_is_played_and_hinted_as_it_stands_now()
    {
        var id = Guid.NewGuid().ToString("D");
        own.MakePlayable(TestLevels.Bridge(id), 2);
        world.Puzzle.PlayMode();
        world.Puzzle.LoadLevel(id);
        world.Puzzle.Start();
        // The hint is asked for once before the change, so that a level or a search kept under
        // this id would be out of date by the second round and would be noticed.
        Assert.Equal(2, Ask().HandsLeft);

        // In the editor the field grew a row and both movable blocks went: nothing can cross the gap before the goal.
        var edited = TestLevels.Bridge(id);
        own.MakePlayable(new LevelData(id, new Index2(4, 3), edited.Blocks.Where(b => b.Block.Type != BlockType.Normal), null, null), 1);
        world.Puzzle.PlayMode();
        world.Puzzle.LoadLevel(id);
        world.Puzzle.Start();

        // An empty bridge cell shows that the new layout was loaded under the old id; the hint
        // below shows that the search uses it too.
        Assert.Null(world.Puzzle.PlayableField!.GetBlockAt(TestLevels.BridgeAt));
        Assert.Equal(HintKind.NoWay, Ask().Kind);
    }

    [Fact]
    public void A_level_made_playable_is_played_as_it_was_made_playable_though_its_record_changes_after()
    {
        var id = Guid.NewGuid().ToString("D");
        var level = TestLevels.Bridge(id);
        own.MakePlayable(level, 2);

        // The caller's object is changed after the call. The repository must still give the 4 by 2
        // field with 4 blocks, so MakePlayable has to keep data of its own and not a reference to
        // this level or its list.
        level.FieldSize = new Index2(6, 6);
        level.Blocks.Clear();

        var played = GameInstaller.LevelRepository.Load(id);
        Assert.Equal((new Index2(4, 2), 4), (played.FieldSize, played.Blocks.Count));
    }

    [Theory]
    [InlineData(PackagedId)]
    [InlineData("user_map_M")]
    public void An_own_level_never_stands_in_for_a_level_of_the_game(string id)
    {
        // MakePlayable refuses an id it cannot take as an own one instead of replacing it as Save
        // does, because the caller goes on to load the level by that id. The packaged level must
        // still have its 4 blocks.
        Assert.Throws<ArgumentException>(() => own.MakePlayable(TestLevels.Bridge(id), 1));

        Assert.True(GameInstaller.LevelRepository.LoadSafe(PackagedId, out var packaged));
        Assert.Equal(4, packaged!.Blocks.Count);
    }

    [Fact]
    public void Playing_an_own_level_through_the_map_leaves_the_ball_at_the_map_level_played_last()
    {
        world.Map.LoadField("M");
        world.Map.StartAtFirstLevel();
        // M-2 is played first so that there is a last map level to keep. Playing the own level
        // changes the loaded field but must leave LastPlayedLevelId at M-2.
        world.Map.PlayLevel("M-2");
        var id = Guid.NewGuid().ToString("D");
        own.MakePlayable(TestLevels.Bridge(id), 2);

        world.Map.PlayLevel(id);

        Assert.Equal(id, world.Puzzle.PlayableField!.LevelId);
        world.UserAuth.GetPlayStatistics(out var statistics);
        Assert.Equal("M-2", statistics.LastPlayedLevelId);
    }

    [SmallDiskFact]
    public void On_a_full_disk_a_save_says_so_and_every_level_saved_before_is_as_it_was() =>
        RefusedSave(static disk => disk.Fill());

    [SmallDiskFact]
    public void In_a_read_only_folder_a_save_says_so_and_every_level_saved_before_is_as_it_was() =>
        RefusedSave(static disk => disk.MakeReadOnly());

    /// <summary>
    /// Saves one level while the disk still works, spoils the disk, and then expects each further
    /// save to fail without a trace. The two tests above differ only in the way they spoil it.
    /// </summary>
    private void RefusedSave(Action<SmallDisk> spoil)
    {
        using var disk = new SmallDisk();
        // This OwnLevels works in a folder on the small disk, while the one in the field points
        // elsewhere; that is why Snapshot gets the folder passed in.
        var onDisk = new OwnLevels(disk["levels"], GameInstaller.LevelRepository, GameInstaller.LevelClearRepository, world.Puzzle);
        var kept = Sampler(Guid.NewGuid().ToString("D"), "Kept");
        var keptEntry = onDisk.Save("Kept", kept, 3);
        var before = Snapshot(onDisk.Directory);
        spoil(disk);

        // The three saves cover a file that does not exist yet, one that would be overwritten and
        // one that would be renamed. The folder is compared after each, so a half-written or
        // temporary file would also be found.
        foreach (var (name, level) in new[] { ("New one", Sampler(Guid.NewGuid().ToString("D"), "New one")), ("Kept", kept), ("Renamed", kept) })
        {
            var error = Assert.Throws<OwnLevelsException>(() => onDisk.Save(name, level, 2));
            Assert.StartsWith("The level \"" + name + "\" could not be saved (", error.Message, StringComparison.Ordinal);
            Assert.EndsWith("Every level saved before is as it was.", error.Message, StringComparison.Ordinal);
            Assert.Equal(before, Snapshot(onDisk.Directory));
        }

        Assert.Equal([keptEntry], onDisk.List());
        // The refused saves asked for 2 hands, so the 3 shows that the old content is still in
        // place.
        Assert.Equal(3, onDisk.Open(keptEntry).MinHand);
    }

    /// <summary>
    /// Asks for a hint and drives the puzzle frame by frame until the answer is there, since no
    /// game loop calls Update here. The pause gives the search time to run, and the 30 second limit
    /// turns an answer that never comes into a failure.
    /// </summary>
    private HintState Ask()
    {
        Assert.True(world.Puzzle.CanAskHint);
        world.Puzzle.AskHint();
        var clock = Stopwatch.StartNew();
        while (world.Puzzle.Hint.CurrentValue.Kind == HintKind.Thinking)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the hint did not come");
            world.Puzzle.Update(PuzzlePlay.Frame);
            Thread.Sleep(1);
        }

        return world.Puzzle.Hint.CurrentValue;
    }

    /// <summary>
    /// Sorted by character code, so the result does not depend on the order the file system lists
    /// files in. Capitals come before small letters: "High walls.level" before "walls-2.level".
    /// </summary>
    private string[] FileNames() => [.. Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    private Dictionary<string, byte[]> Snapshot() => Snapshot(Folder);

    /// <summary>
    /// Takes in the files directly in the folder whatever their extension, and keeps names that
    /// differ in letter case apart.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes, StringComparer.Ordinal);

    /// <summary>
    /// Turns size, blocks and enemies into one line so that two levels can be compared as text. Id,
    /// name and hand count are left out and need checks of their own. Pieces are joined in list
    /// order, so the order has to match as well: Sampler lists its blocks layer by layer, with row
    /// y=1 before row y=0, and a block added out of turn could make equal levels look different.
    /// </summary>
    private static string Describe(ILevelData level) =>
        $"{level.FieldSize}: " + string.Join(' ', level.Blocks.Select(b => $"{b.Block.GetType().Name}{b.Block.Dir}/{b.Block.FloorDir}@{b.FieldIndex}"))
        + " | " + string.Join(' ', level.Enemies.Select(e => $"{e.Enemy?.AttackDir}@{e.FieldIndex}"));

    /// <summary>Every kind a level holds: stones under a roof with a bottom path, a brick, an invisible block and an enemy, on two layers.</summary>
    private static LevelData Sampler(string id, string? name) => new(
        id,
        new Index2(5, 3),
        [
            new(Block.Create(BlockType.Start, Direction.Right, Direction.None), new Index3(0, 1, 0)),
            new(Block.Create(BlockType.Stone, Direction.Horizontal, Direction.None), new Index3(1, 1, 0)),
            new(Block.Create(BlockType.Brick, Direction.Horizontal, Direction.None), new Index3(2, 1, 0)),
            new(Block.Create(BlockType.Normal, Direction.Horizontal, Direction.None), new Index3(3, 1, 0)),
            new(Block.Create(BlockType.Goal, Direction.Left, Direction.None), new Index3(4, 1, 0)),
            new(new InvisibleBlock(Direction.Vertical), new Index3(1, 0, 0)),
            new(Block.Create(BlockType.Stone, Direction.None, Direction.Horizontal), new Index3(2, 1, 1)),
        ],
        [new PlacedEnemy(new Enemy(Direction.Vertical), new Index3(3, 2, 0))],
        name);
}
