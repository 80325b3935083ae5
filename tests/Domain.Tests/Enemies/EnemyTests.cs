/*
 * Exercises what an enemy can see, what it counts as a target and what its attack does to the
 * field. The sight and refusal tests put one enemy on an empty board still being edited. Others
 * load a level written as text, whose bottom row is y = 0. The attack tests need a started play,
 * because an attack on an edited field throws.
 */
using Game.Domain.Tests.Support;
using R3;
using Zerin.Logic;

namespace Game.Domain.Tests.Enemies;

public class EnemyTests
{
    /// <summary>
    /// The enemy stands at (1, 1, 0), so coordinates in the sight cases read relative to that cell.
    /// Only EmptyLevel is called, which leaves the field in its editing state.
    /// </summary>
    private static GeneratedEnemy EnemyOnEmptyBoard(Direction attackDir, int width = 4, int depth = 4)
    {
        var field = new Domain.Field(new MemoryLevelRepository());
        field.EmptyLevel(new Index2(width, depth));
        return field.GenerateEnemy(new PlacedEnemy(new Enemy(attackDir), new Index3(1, 1, 0)));
    }

    /// <summary>
    /// Up means growing y: with Up | Left, (1, 2) is seen and (1, 0) is not. Cross covers the
    /// enemy's own row and column but not diagonals such as (3, 3).
    /// </summary>
    [Theory]
    [InlineData(Direction.Right, 2, 1, 0, true)]
    [InlineData(Direction.Right, 3, 1, 5, true)] // any height of a column in the line of sight
    [InlineData(Direction.Right, 1, 1, 0, true)] // its own cell
    [InlineData(Direction.Right, 0, 1, 0, false)] // behind it
    [InlineData(Direction.Right, 2, 2, 0, false)]
    [InlineData(Direction.Right, 1, 1, 2, false)] // above its own cell is not its own cell
    [InlineData(Direction.Cross, 1, 3, 4, true)]
    [InlineData(Direction.Cross, 0, 1, 0, true)]
    [InlineData(Direction.Cross, 3, 3, 0, false)]
    [InlineData(Direction.None, 2, 1, 0, false)]
    [InlineData(Direction.None, 1, 1, 0, true)]
    [InlineData(Direction.Up | Direction.Left, 1, 0, 0, false)]
    [InlineData(Direction.Up | Direction.Left, 1, 2, 0, true)]
    public void An_enemy_sees_every_cell_of_its_rows_and_columns_along_its_attack_sides(Direction attackDir, int x, int y, int z, bool seen)
    {
        Assert.Equal(seen, EnemyOnEmptyBoard(attackDir).IsVisible(new Index3(x, y, z)));
    }

    [Fact]
    public void A_block_behind_another_block_is_still_seen()
    {
        var level = LevelText.Parse("l", "E╶ N─ N─");
        var field = new Domain.Field(new MemoryLevelRepository(level));
        field.LoadLevel("l");

        Assert.True(field.AllEnemies.Single().IsVisible(new Index3(2, 0, 0)));
    }

    /// <summary>
    /// Every block in the first row is in sight, yet M and L give no target. N gives one even
    /// behind M, but not when the enemy faces away.
    /// </summary>
    [Theory]
    [InlineData("E╶ M─ L─", false)]
    [InlineData("E╶ M─ N─", true)]
    [InlineData("E╴ M─ N─", false)]
    public void Only_blocks_an_attack_can_break_are_targets(string row, bool hasTarget)
    {
        var level = LevelText.Parse("l", row);
        var field = new Domain.Field(new MemoryLevelRepository(level));
        field.LoadLevel("l");

        Assert.Equal(hasTarget, field.AllEnemies.Single().HasAttackTarget());
    }

    [Fact]
    public void An_attack_removes_a_whole_visible_column_without_dropping_anything()
    {
        // The enemy at (0, 0) looks right along y = 0, where x = 1 holds two layers. The block at
        // (2, 1) lies outside that row.
        using var play = Play.Started(LevelText.Parse("l", """
            S╶ .  N─
            E╶ N─ N─
            """, ".  N│ ."));
        var enemy = play.Field.AllEnemies.Single();
        var column = new[] { play.BlockAt(1, 0), play.BlockAt(1, 0, 1) };
        var log = new List<string>();
        // All four subscriptions write to one list, so the order between different events can be
        // checked.
        using var d = Disposable.Combine(
            play.Field.OnBlockRemoved.Subscribe(id => log.Add($"removed {id}")),
            column[0].OnEnemyAttacked.Subscribe(e => log.Add($"attacked {e.Id}")),
            column[1].OnDropped.Subscribe(_ => log.Add("dropped")),
            enemy.OnAttacked.Subscribe(_ => log.Add("attack done")));

        // Fetched before the attack, since its Id is still needed once the cell has been emptied.
        var right = play.BlockAt(2, 0);

        enemy.Attack();

        // In the field's order, lower layer first; the block left over the gap stays where it was until removed.
        Assert.Equal(
        [
            $"attacked {enemy.Id}", $"removed {column[0].Id}", $"removed {right.Id}", $"removed {column[1].Id}", "attack done",
        ], log);
        Assert.DoesNotContain(play.Field.GetAllBlocks, b => b.FieldIndex.y == 0);
        Assert.Equal(PlayingState.Playing, play.Field.State);
    }

    [Fact]
    public void An_attack_that_sees_the_ball_kills_it()
    {
        // The enemy at (0, 1) faces down onto the start cell, where the ball is.
        using var play = Play.Started(LevelText.Parse("l", """
            E╷ .
            S╶ G╴
            """));
        var enemy = play.Field.AllEnemies.Single();
        var killers = new List<GeneratedEnemy>();
        using var sub = play.Field.Ball!.OnKilledByEnemy.Subscribe(killers.Add);

        enemy.Attack();

        Assert.Equal([enemy], killers);
        Assert.Equal(PlayingState.GameOver, play.Field.State);
        Assert.Equal(["missed l"], play.Clears.Records);
    }

    [Fact]
    public void An_enemy_of_a_field_being_edited_cannot_attack()
    {
        var enemy = EnemyOnEmptyBoard(Direction.Up);

        var e = Assert.Throws<InvalidOperationException>(enemy.Attack);
        Assert.Equal($"EditField では攻撃できません (Id:{enemy.Id})", e.Message);
    }

    [Fact]
    public void Enemies_with_the_same_sides_are_equal_descriptions_but_distinct_live_enemies()
    {
        var a = EnemyOnEmptyBoard(Direction.Left);
        var b = EnemyOnEmptyBoard(Direction.Left);

        // Both enemies have the same side and cell, so only being separate live objects tells them
        // apart.
        Assert.Equal(a.Enemy, b.Enemy);
        Assert.NotEqual(a, b);
    }
}
