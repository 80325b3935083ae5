/*
 * Drives the level tool in-process through Tool.Run, with string readers and writers in place of
 * the console, and checks exit codes, messages and written files. The constructor lays out two
 * solvable levels and a map in a temporary folder; a test then runs a verb on them as they stand,
 * or first rewrites one file to break one rule. xUnit builds a new instance for each test case, so
 * such an edit does not reach another case. Alpha takes two hands to clear and Beta one, and
 * several expected values rest on those two optima.
 */
using Cubeway.LevelTool.Commands;
using Cubeway.LevelTool.Sources;
using Cubeway.Tests.Support;
using Game.Levels;

namespace Cubeway.LevelTool.Tests;

/// <summary>The tool's verbs on a small content folder of its own.</summary>
public sealed class ToolTests : IDisposable
{
    private const string MapId = "7d0c8f3a-1b2e-4c5d-8e9f-0a1b2c3d4e5f";
    private const string LevelA = "11111111-2222-4333-8444-555555555555";
    private const string LevelB = "66666666-7777-4888-9999-aaaaaaaaaaaa";

    private readonly TemporaryDirectory root = new();

    public ToolTests()
    {
        // File.WriteAllText does not create folders, so this one must exist before the level files
        // are written.
        Directory.CreateDirectory(root["levels"]);
        // Rows run from the highest y down, so the loose N─ stands at 1,2 above the gap at 1,1.
        // Moving it down joins start to goal and the run is the second hand, which gives the
        // optimum of 2.
        Write("levels/a.level", $"id {LevelA}\nname Alpha\nsize 4x3\nlayer 0\n.  N─ .  .\nS╶ .  N─ G╴\n.  .  .  .\n");
        // The row is joined from the start and has no empty cell to move a block into, so the run
        // alone clears it: optimum 1.
        Write("levels/b.level", $"id {LevelB}\nname Beta\nsize 3x1\nlayer 0\nS╶ N─ G╴\n");
        // The first number after a file name is the points needed to reach the level, and a last
        // number of 2 takes its run button away. Beta's 2 is just what clearing Alpha earns, so
        // raising it to 3 makes the map unsolvable.
        Write("map.txt", $"id {MapId}\nname Test Map\nlevel a.level 0 2 1 0\nlevel b.level 2 1 1 0\n");
    }

    /// <summary>
    /// The constructor makes no out folder, so a successful pack has to create it, and a refused
    /// pack must leave no file here.
    /// </summary>
    private string Out => Path.Combine(root.Path, "out", "master.bytes");

    public void Dispose() => root.Dispose();

    /// <summary>
    /// Reads the packed bytes back through the database type instead of trusting the tool's output,
    /// so a file that cannot be loaded fails here too.
    /// </summary>
    [Fact]
    public void Pack_writes_a_master_file_with_the_solver_hand_counts()
    {
        var (code, output, _) = Run("pack", "--content", root.Path, "--out", Out);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("wrote", output, StringComparison.Ordinal);
        var database = new Master.MemoryDatabase(File.ReadAllBytes(Out));
        // The hand counts are in no source file of this fixture; pack gets them by solving, and
        // they follow the order of the map's lines: Alpha 2, Beta 1.
        Assert.Equal([2, 1], database.MapDataTable.FindById(MapId).MapLevels.Select(l => l.MinHand));
    }

    /// <summary>
    /// Each row breaks one thing by text replacement: a malformed size, a missing path block, a
    /// duplicate id, an unreachable level and a missing file. Where a place is expected it reads
    /// file:line:column, so b.level:3:6 is the value after "size " on the third line.
    /// </summary>
    [Theory]
    [InlineData("levels/b.level", "size 3x1", "size 3y1", ExitCodes.ContentProblem, "b.level:3:6: the size '3y1' is not WIDTHxDEPTH")]
    [InlineData("levels/b.level", "S╶ N─ G╴", "S╶ .  G╴", ExitCodes.ContentProblem, "the level cannot be cleared")]
    [InlineData("levels/b.level", LevelB, LevelA, ExitCodes.ContentProblem, $"the id {LevelA} is already the id of")]
    [InlineData("map.txt", "level b.level 2 1 1 0", "level b.level 3 1 1 0", ExitCodes.ContentProblem, "map.txt:4:1: the level cannot be opened: clearing every level before it once earns 2 points, the way to it needs 3")]
    [InlineData("map.txt", "level b.level 2 1 1 0", "level c.level 2 1 1 0", ExitCodes.ContentProblem, "the level file 'c.level' does not exist")]
    public void Bad_content_is_named_and_nothing_is_written(string file, string from, string to, int expectedCode, string message)
    {
        var path = root[file];
        // A replacement that finds nothing leaves the content sound, and the exit code check below
        // then fails, so the rows must keep matching the constructor's text.
        File.WriteAllText(path, File.ReadAllText(path).Replace(from, to, StringComparison.Ordinal));
        var (code, _, error) = Run("pack", "--content", root.Path, "--out", Out);
        Assert.Equal(expectedCode, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        // Stack trace lines in .NET begin with this text, so its absence shows that the problem
        // was reported as a message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.False(File.Exists(Out));
    }

    /// <summary>
    /// These rows expect the usage code, which keeps a mistyped command apart from faulty content.
    /// In the bare "solve" row the next argument is --content, so the parser must not take an
    /// option for the missing LEVEL.
    /// </summary>
    [Theory]
    [InlineData(new[] { "fly" }, ExitCodes.Usage, "unknown verb 'fly'")]
    [InlineData(new[] { "solve" }, ExitCodes.Usage, "solve needs a LEVEL")]
    [InlineData(new[] { "solve", "nothing-here" }, ExitCodes.Usage, "no level file 'nothing-here'")]
    [InlineData(new[] { "solve", "a", "--max-hands", "none" }, ExitCodes.Usage, "--max-hands takes a whole number")]
    [InlineData(new[] { "check", "--colour", "blue" }, ExitCodes.Usage, "unknown option --colour")]
    public void A_bad_command_line_is_a_usage_error(string[] args, int expectedCode, string message)
    {
        var (code, _, error) = Run([.. args, "--content", root.Path]);
        Assert.Equal(expectedCode, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// No content folder is passed, so help has to work without one.
    /// </summary>
    [Theory]
    [InlineData("help")]
    [InlineData("-h")]
    [InlineData("--help")]
    public void Help_lists_every_verb(string ask)
    {
        var (code, output, _) = Run(ask);
        Assert.Equal(ExitCodes.Ok, code);
        foreach (var verb in new[] { "check", "pack", "solve LEVEL", "show LEVEL", "play LEVEL", "generate DIR" })
        {
            Assert.Contains(verb, output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The first output line is the summary and the second the hands. Parsing the second with the
    /// solver's own parser shows that the printed form can be read back, and its count must agree
    /// with the summary.
    /// </summary>
    [Fact]
    public void Solve_prints_the_fewest_hands_and_a_sequence_in_the_hand_form()
    {
        var (code, output, _) = Run("solve", "a", "--content", root.Path);
        Assert.Equal(ExitCodes.Ok, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Alpha: 2 hands", lines[0], StringComparison.Ordinal);
        Assert.Equal(2, Game.Solver.Hand.ParseAll(lines[1]).Count);
    }

    /// <summary>
    /// Beta's only clear is the run, so forbidding it leaves no solution. That counts as a content
    /// problem, not a usage error.
    /// </summary>
    [Fact]
    public void Solve_without_the_run_button_says_when_there_is_no_clear()
    {
        var (code, _, error) = Run("solve", "b", "--content", root.Path, "--no-run");
        Assert.Equal(ExitCodes.ContentProblem, code);
        Assert.Contains("cannot be cleared", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Alpha needs 2 hands, so a bound of 1 must fail. The message has to carry the bound, since a
    /// search cut short does not show that the level is impossible.
    /// </summary>
    [Fact]
    public void Solve_within_a_bound_below_the_optimum_says_so()
    {
        var (code, _, error) = Run("solve", "a", "--content", root.Path, "--max-hands", "1");
        Assert.Equal(ExitCodes.ContentProblem, code);
        Assert.Contains("within 1 hands", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Play_takes_hands_from_the_input_until_the_clear()
    {
        var output = new StringWriter();
        // The first input line mixes a good move with a word that is not a hand. Play names the
        // word and goes on reading; the move and the run on the next lines then clear the level,
        // and the total is still 2.
        var code = Tool.Run(["play", "a", "--content", root.Path], output, new StringWriter(), new StringReader("1,2>1,1 walk\n1,2>1,1\nrun\n"));
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("'walk' is not a hand", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("cleared in 2 hands", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Check_finds_the_content_sound() => Assert.Equal(ExitCodes.Ok, Run("check", "--content", root.Path).Code);

    // A level saved by the game's editor lies outside the content, with the hand target its solve found.
    private const string OwnLevel = "id    99999999-8888-4777-8666-555555555555\nname  Mine\nsize  3x1\nminhand 1\n\nlayer 0\nS╶ N─ G╴\n";

    [Theory]
    [InlineData("check", OwnLevel, "", ExitCodes.Ok, "Mine (")]
    [InlineData("solve", OwnLevel, "", ExitCodes.Ok, "Mine: 1 hands")]
    [InlineData("play", OwnLevel, "run\n", ExitCodes.Ok, "cleared in 1 hands")]
    [InlineData("check", "id    99999999-8888-4777-8666-555555555555\nname  Mine\nsize  3x1\nminhand many\n\nlayer 0\nS╶ N─ G╴\n", "", ExitCodes.ContentProblem, "own.level:4:9: the minhand 'many' is not a number of hands")]
    [InlineData("check", "id    99999999-8888-4777-8666-555555555555\nname  Mine\nsize  3x1\n\nlayer 0\nS╶ N─ N╴\n", "", ExitCodes.ContentProblem, "the level has no goal block")]
    public void A_level_file_from_anywhere_is_taken_by_its_path(string verb, string text, string hands, int expectedCode, string expected)
    {
        // A second folder, apart from the content root, makes the file truly lie outside; the
        // finally block removes it even when an assertion throws.
        var elsewhere = new TemporaryDirectory();
        try
        {
            var path = Path.Combine(elsewhere.Path, "own.level");
            File.WriteAllText(path, text);
            var output = new StringWriter();
            var error = new StringWriter();
            var code = Tool.Run([verb, path], output, error, new StringReader(hands));
            Assert.Equal(expectedCode, code);
            // Results and problems go to different writers, so the two are joined to let one
            // expected text serve passing and failing rows alike.
            Assert.Contains(expected, output.ToString() + error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            elsewhere.Dispose();
        }
    }

    /// <summary>
    /// The outside file shares both its name and its id with the map's Beta, so only its location
    /// can tell the two apart.
    /// </summary>
    [Fact]
    public void A_level_file_outside_the_content_takes_no_run_button_rule_from_a_map_level_of_the_same_file_name()
    {
        // On the map, b.level has no run button; another b.level elsewhere needs its run.
        Write("map.txt", $"id {MapId}\nname Test Map\nlevel a.level 0 2 1 0\nlevel b.level 2 1 1 2\n");
        var elsewhere = new TemporaryDirectory();
        try
        {
            var path = Path.Combine(elsewhere.Path, "b.level");
            File.WriteAllText(path, $"id {LevelB}\nname Beta elsewhere\nsize 3x1\nlayer 0\nS╶ N─ G╴\n");

            var (code, output, error) = Run("solve", path, "--content", root.Path);
            // The control run: the level inside the content does lose its run button under the
            // rewritten map and cannot be cleared. Without it, the first result could pass merely
            // because the rule had no effect.
            var (inContent, _, _) = Run("solve", root["levels/b.level"], "--content", root.Path);

            // Passing the output as the message shows what the tool said when the code is wrong.
            Assert.True(code == ExitCodes.Ok, output + error);
            Assert.Contains("Beta elsewhere: 1 hands", output, StringComparison.Ordinal);
            Assert.Equal(ExitCodes.ContentProblem, inContent);
        }
        finally
        {
            elsewhere.Dispose();
        }
    }

    /// <summary>
    /// A stated minhand is a claim that pack checks against the solver. Beta's optimum is 1, so a 3
    /// is refused, even though the level itself can be cleared.
    /// </summary>
    [Fact]
    public void Pack_refuses_a_level_whose_minhand_is_not_its_optimum()
    {
        Write("levels/b.level", $"id {LevelB}\nname Beta\nsize 3x1\nminhand 3\nlayer 0\nS╶ N─ G╴\n");
        var (code, _, error) = Run("pack", "--content", root.Path, "--out", Out);
        Assert.Equal(ExitCodes.ContentProblem, code);
        Assert.Contains("says minhand 3, but the fewest hands that clear it are 1", error, StringComparison.Ordinal);
        Assert.False(File.Exists(Out));
    }

    /// <summary>
    /// Write followed by Parse must keep the id, the name and the entries in their order.
    /// </summary>
    [Fact]
    public void The_map_file_reads_back_as_it_was_written()
    {
        var map = MapFile.Parse("map.txt", File.ReadAllText(root["map.txt"]));
        var again = MapFile.Parse("again.txt", MapFile.Write(map));
        Assert.Equal((map.Id, map.Name), (again.Id, again.Name));
        // Line tells where an entry stood in its text, and the written text may be laid out
        // differently, so it is set to 0 on both sides before the records are compared by value.
        Assert.Equal(map.Entries.Select(e => e with { Line = 0 }), again.Entries.Select(e => e with { Line = 0 }));
    }

    /// <summary>
    /// Gives the tool an empty input, so a verb that reads hands meets the end at once instead of
    /// waiting; the play tests call Tool.Run themselves to supply hands.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Tool.Run(args, output, error, new StringReader(string.Empty));
        return (code, output.ToString(), error.ToString());
    }

    private void Write(string file, string text) => File.WriteAllText(root[file], text);

}
