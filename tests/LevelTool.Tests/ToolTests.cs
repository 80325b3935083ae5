using Cubeway.LevelTool.Commands;
using Cubeway.LevelTool.Sources;
using Cubeway.Tests.Support;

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
        Directory.CreateDirectory(root["levels"]);
        Write("levels/a.level", $"id {LevelA}\nname Alpha\nsize 4x3\nlayer 0\n.  N─ .  .\nS╶ .  N─ G╴\n.  .  .  .\n");
        Write("levels/b.level", $"id {LevelB}\nname Beta\nsize 3x1\nlayer 0\nS╶ N─ G╴\n");
        Write("map.txt", $"id {MapId}\nname Test Map\nlevel a.level 0 2 1 0\nlevel b.level 2 1 1 0\n");
    }

    private string Out => Path.Combine(root.Path, "out", "master.bytes");

    public void Dispose() => root.Dispose();

    [Fact]
    public void Pack_writes_a_master_file_with_the_solver_hand_counts()
    {
        var (code, output, _) = Run("pack", "--content", root.Path, "--out", Out);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("wrote", output, StringComparison.Ordinal);
        var database = new Master.MemoryDatabase(File.ReadAllBytes(Out));
        Assert.Equal([2, 1], database.MapDataTable.FindById(MapId).MapLevels.Select(l => l.MinHand));
    }

    [Theory]
    [InlineData("levels/b.level", "size 3x1", "size 3y1", ExitCodes.ContentProblem, "b.level:3:6: the size '3y1' is not WIDTHxDEPTH")]
    [InlineData("levels/b.level", "S╶ N─ G╴", "S╶ .  G╴", ExitCodes.ContentProblem, "the level cannot be cleared")]
    [InlineData("levels/b.level", LevelB, LevelA, ExitCodes.ContentProblem, $"the id {LevelA} is already the id of")]
    [InlineData("map.txt", "level b.level 2 1 1 0", "level b.level 3 1 1 0", ExitCodes.ContentProblem, "map.txt:4:1: the level cannot be opened: clearing every level before it once earns 2 points, the way to it needs 3")]
    [InlineData("map.txt", "level b.level 2 1 1 0", "level c.level 2 1 1 0", ExitCodes.ContentProblem, "the level file 'c.level' does not exist")]
    public void Bad_content_is_named_and_nothing_is_written(string file, string from, string to, int expectedCode, string message)
    {
        var path = root[file];
        File.WriteAllText(path, File.ReadAllText(path).Replace(from, to, StringComparison.Ordinal));
        var (code, _, error) = Run("pack", "--content", root.Path, "--out", Out);
        Assert.Equal(expectedCode, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.False(File.Exists(Out));
    }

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

    [Fact]
    public void Solve_prints_the_fewest_hands_and_a_sequence_in_the_hand_form()
    {
        var (code, output, _) = Run("solve", "a", "--content", root.Path);
        Assert.Equal(ExitCodes.Ok, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Alpha: 2 hands", lines[0], StringComparison.Ordinal);
        Assert.Equal(2, Game.Solver.Hand.ParseAll(lines[1]).Count);
    }

    [Fact]
    public void Solve_without_the_run_button_says_when_there_is_no_clear()
    {
        var (code, _, error) = Run("solve", "b", "--content", root.Path, "--no-run");
        Assert.Equal(ExitCodes.ContentProblem, code);
        Assert.Contains("cannot be cleared", error, StringComparison.Ordinal);
    }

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
        var code = Tool.Run(["play", "a", "--content", root.Path], output, new StringWriter(), new StringReader("1,2>1,1 walk\n1,2>1,1\nrun\n"));
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("'walk' is not a hand", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("cleared in 2 hands", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Check_finds_the_content_sound() => Assert.Equal(ExitCodes.Ok, Run("check", "--content", root.Path).Code);

    [Fact]
    public void The_map_file_reads_back_as_it_was_written()
    {
        var map = MapFile.Parse("map.txt", File.ReadAllText(root["map.txt"]));
        var again = MapFile.Parse("again.txt", MapFile.Write(map));
        Assert.Equal((map.Id, map.Name), (again.Id, again.Name));
        Assert.Equal(map.Entries.Select(e => e with { Line = 0 }), again.Entries.Select(e => e with { Line = 0 }));
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Tool.Run(args, output, error, new StringReader(string.Empty));
        return (code, output.ToString(), error.ToString());
    }

    private void Write(string file, string text) => File.WriteAllText(root[file], text);
}
