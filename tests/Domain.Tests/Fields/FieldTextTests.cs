/*
 * Checks the text picture that FieldText draws of a running field, and that its block and enemy
 * cells can be parsed again into an equal level. The picture lists layers from the top down,
 * whereas LevelText.Parse takes them from the floor up, so the second test has to reverse them.
 */
using Game.Domain.Tests.Support;
using Zerin.Logic;

namespace Game.Domain.Tests.Fields;

public class FieldTextTests
{
    [Fact]
    public void A_field_reads_layer_by_layer_with_the_ball_enemies_and_held_block()
    {
        // The second layer has a single row, which is taken as y=0; its block therefore sits on
        // the brick at (1, 0, 0).
        using var play = Play.Started(LevelText.Parse("l", """
            E┼ .  N┐
            S╶ B─ G╴
            """, ".  N─/│ ."));
        Assert.True(play.Field.TryGrabBlock(play.BlockAt(2, 1)));

        var text = FieldText.Render(play.Field);

        var enemy = play.Field.AllEnemies.Single();
        var held = play.Field.MovingBlock!;
        // The held block is missing from its cell at (2, 1, 0) and gets a line of its own instead.
        // The ball is marked with @ behind the start. Ids are read from the live objects, and the
        // blank last line stands for the newline that ends the text.
        Assert.Equal(
            $"""
            field 3x2 level l
            z=1
              .    .    .
              .    N─/│ .
            z=0
              E┼  .   .
              S╶@ B─  G╴
            enemy {enemy.Id} at Index3(0, 1, 0) sees ┼
            held N┐ {held.Id} at Index3(2, 1, 0)
            ball {play.Field.Ball!.Id} at Index3(0, 0, 0), in ·, progress 0.500

            """,
            text);
    }

    [Fact]
    public void The_picture_of_a_level_reads_back_as_the_same_level()
    {
        var level = LevelText.Parse("l", """
            .  X┼ E╴
            S╶ B─ G╴
            """, ".  N─/│ .");
        using var play = new Play(level);

        // Skips the heading up to the first "z=" line and stops at the first line that belongs to
        // no layer, such as the enemy line. Each "z=" line opens a group and the rows after it are
        // joined into one layer text.
        var layers = FieldText.Render(play.Field).Split('\n')
            .SkipWhile(line => !line.StartsWith("z=", StringComparison.Ordinal))
            .TakeWhile(line => line.Length == 0 || line[0] is ' ' or 'z')
            .Aggregate(new List<List<string>>(), (acc, line) =>
            {
                if (line.StartsWith("z=", StringComparison.Ordinal))
                {
                    acc.Add([]);
                }
                else if (line.Length > 0)
                {
                    acc[^1].Add(line);
                }

                return acc;
            })
            .Select(rows => string.Join('\n', rows))
            .Reverse()
            .ToArray();
        var again = LevelText.Parse("l", layers);

        Assert.Equal(Describe(level), Describe(again));
    }

    /// <summary>
    /// Blocks are sorted, so the order in which the two levels list them doesn't count. The level's
    /// id and name are left out of the comparison.
    /// </summary>
    private static List<string> Describe(LevelData level) =>
    [
        level.FieldSize.ToString(),
        .. level.Blocks.Select(b => $"{b.Block.Type} {b.Block.Dir} {b.Block.FloorDir} {b.FieldIndex}").Order(StringComparer.Ordinal),
        .. level.Enemies.Select(e => $"{e.Enemy!.AttackDir} {e.FieldIndex}"),
    ];
}
