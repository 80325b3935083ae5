/*
 * Checks the text form of levels in three stages: parsing, rule checking and writing. One
 * well-formed sample serves them all, and the failing cases are made from it by replacing a single
 * piece of text. Syntax faults must make LevelFile.Parse throw a ContentException, while a level
 * that parses but breaks a game rule is reported by LevelChecker.Check as a list of problems. Both
 * carry a line and column counted from 1.
 */
using Game.Domain;
using Game.Levels;
using Zerin.Logic;

namespace Game.Levels.Tests;

public class SourceTests
{
    private const string Id = "0a1b2c3d-4e5f-4a6b-8c7d-9e0f1a2b3c4d";

    private const string Good = $"""
        # a small level
        id    {Id}
        name  Small
        size  3x2

        layer 0
        S╶    Nlr/ud  G╴
        Eu    X┼      .

        layer 1
        .     B─      .
        .     Iudlr   .
        """;

    public static TheoryData<string, int, int, string> BadSources => new()
    {
        { Good.Replace(Id, "0A1B2C3D-4E5F-4A6B-8C7D-9E0F1A2B3C4D", StringComparison.Ordinal), 2, 7, "is not a GUID" },
        { Good.Replace("size  3x2", "size  3 by 2", StringComparison.Ordinal), 4, 7, "is not WIDTHxDEPTH" },
        { Good.Replace("size  3x2", "size  0x2", StringComparison.Ordinal), 4, 7, "outside 1x1" },
        { Good.Replace("Nlr/ud", "Nlx/ud", StringComparison.Ordinal), 7, 7, "'lx' is not a path" },
        { Good.Replace("Nlr/ud", "Rlr/ud", StringComparison.Ordinal), 7, 7, "rotate blocks cannot be stored" },
        { Good.Replace("Nlr/ud", "Mlr", StringComparison.Ordinal), 7, 7, "world map block" },
        { Good.Replace("Nlr/ud", "Q─", StringComparison.Ordinal), 7, 7, "unknown cell 'Q─'" },
        { Good.Replace("Nlr/ud", "N", StringComparison.Ordinal), 7, 7, "needs a top path" },
        { Good.Replace("Iudlr", "Iudlr/l", StringComparison.Ordinal), 12, 7, "invisible block has no bottom path" },
        { Good.Replace("Eu ", "Eu/d", StringComparison.Ordinal), 8, 1, "an enemy has attack sides only" },
        { Good.Replace("X┼      .", "X┼", StringComparison.Ordinal), 8, 9, "the row has 2 cells; the size asks for 3" },
        { Good.Replace("layer 1", "layer 6", StringComparison.Ordinal), 10, 7, "not a height from 0 to 5" },
        { Good.Replace("layer 1", "layer 0", StringComparison.Ordinal), 10, 1, "layer 0 is given twice" },
        { Good.Replace("name  Small", "colour blue", StringComparison.Ordinal), 3, 1, "unknown line 'colour'" },
        { Good.Replace("name  Small", "name  Small\nname  Other", StringComparison.Ordinal), 4, 1, "the name is given twice" },
    };

    public static TheoryData<string, int, int, string> BrokenRules => new()
    {
        { Good.Replace("S╶", "N╶", StringComparison.Ordinal), 2, 1, "has no start block" },
        { Good.Replace("G╴", "S╴", StringComparison.Ordinal), 7, 15, "a second start block" },
        { Good.Replace("S╶", "S─", StringComparison.Ordinal), 7, 1, "must be a dead end or a T" },
        { Good.Replace("G╴", "G·", StringComparison.Ordinal), 7, 15, "can never enter it" },
        { Good.Replace("X┼      .\n", "X┼      .\n\nlayer 2\n.  .  .\nEr .  .\n", StringComparison.Ordinal), 12, 1, "the enemy at x=0 y=0 z=2 floats" },
        { Good.Replace(".     Iudlr   .", "Iu    Iudlr   .", StringComparison.Ordinal), 12, 1, "the block at x=0 y=0 z=1 floats" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_bad_source_is_refused_with_its_place(string text, int line, int column, string message)
    {
        var e = Assert.Throws<ContentException>(() => LevelFile.Parse("bad.level", text));
        // One edit can cause several problems, so only the message in question must occur exactly
        // once.
        var problem = Assert.Single(e.Problems, p => p.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal(("bad.level", line, column), (problem.File, problem.Line, problem.Column));
    }

    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void A_level_that_breaks_a_rule_is_named_at_the_cell(string text, int line, int column, string message)
    {
        var problems = LevelChecker.Check(LevelFile.Parse("rule.level", text));
        // Turning the goal into a second start also removes the goal, for example, so other
        // problems may stand beside the expected one.
        var problem = Assert.Single(problems, p => p.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal((line, column), (problem.Line, problem.Column));
    }

    /// <summary>
    /// Pins the reading order and the axes: layers from the bottom, rows from the highest y down,
    /// cells by rising x. With a depth of 2, the first row of a layer is therefore y=1.
    /// </summary>
    [Fact]
    public void A_good_source_reads_into_its_record()
    {
        var source = LevelFile.Parse("good.level", Good);
        var level = source.Level;
        Assert.Empty(LevelChecker.Check(source));
        Assert.Equal((Id, "Small", new Index2(3, 2)), (level.Id, level.Name, level.FieldSize));
        // The path before the slash becomes Dir and the one after it FloorDir, so Nlr/ud reads as
        // Horizontal over Vertical; without a slash FloorDir is None.
        var cells = level.Blocks.Select(b => (b.FieldIndex, b.Block.GetType().Name, b.Block.Dir, b.Block.FloorDir)).ToList();
        Assert.Equal(
            [
                (new Index3(0, 1, 0), nameof(StartBlock), Direction.Right, Direction.None),
                (new Index3(1, 1, 0), nameof(NormalBlock), Direction.Horizontal, Direction.Vertical),
                (new Index3(2, 1, 0), nameof(GoalBlock), Direction.Left, Direction.None),
                (new Index3(1, 0, 0), nameof(StoneBlock), Direction.Cross, Direction.None),
                (new Index3(1, 1, 1), nameof(BrickBlock), Direction.Horizontal, Direction.None),
                (new Index3(1, 0, 1), nameof(InvisibleBlock), Direction.Cross, Direction.None),
            ],
            cells);
        // An enemy is kept apart from the blocks, which is why Eu is missing from the list above.
        var enemy = Assert.Single(level.Enemies);
        Assert.Equal((new Index3(0, 0, 0), Direction.Up), (enemy.FieldIndex, enemy.Enemy!.AttackDir));
    }

    [Fact]
    public void Source_record_source_is_a_round_trip()
    {
        var level = LevelFile.Parse("good.level", Good).Level;
        var written = LevelFile.Write(level);
        var again = LevelFile.Parse("again.level", written).Level;
        // Equal text alone would not notice something that the first write dropped, so the blocks
        // and enemies are compared with those of the first reading below.
        Assert.Equal(written, LevelFile.Write(again));
        Assert.Equal(
            level.Blocks.Select(b => (b.FieldIndex, b.Block.Type, b.Block.Dir, b.Block.FloorDir)),
            again.Blocks.Select(b => (b.FieldIndex, b.Block.Type, b.Block.Dir, b.Block.FloorDir)));
        Assert.Equal(
            level.Enemies.Select(e => (e.FieldIndex, e.Enemy!.AttackDir)),
            again.Enemies.Select(e => (e.FieldIndex, e.Enemy!.AttackDir)));
    }
}
