using Zerin.Logic;
using static Zerin.Logic.Direction;

namespace Game.Domain.Tests.Blocks;

public class NearestEnemyTests
{
    // The block stands at (2, 2, 0) of a 4 x 4 x 6 field. Enemies as "x,y,z:attack" separated by spaces,
    // in the field's registry order; the answer is the position in that list, -1 for none.
    [Theory]
    [InlineData("", -1)]
    [InlineData("0,2,0:Right", 0)]
    [InlineData("0,2,0:Left", -1)]
    [InlineData("0,0,0:Cross", -1)]
    [InlineData("0,2,0:Right 3,2,0:Left", 1)]
    [InlineData("3,2,0:Left 0,2,0:Right", 0)]
    [InlineData("0,0,0:Cross 2,0,0:Up", 1)]
    // equally near: the first in registry order wins
    [InlineData("3,2,0:Left 2,3,0:Down", 0)]
    [InlineData("2,3,0:Down 3,2,0:Left", 0)]
    // the height difference counts towards the distance
    [InlineData("1,2,3:Right 3,2,0:Left", 1)]
    [InlineData("2,0,0:Up 2,1,2:Up", 0)]
    // an enemy without attack sides sees only its own cell, not the column it stands in
    [InlineData("0,2,0:Right 2,2,1:None", 0)]
    [InlineData("0,2,0:Right 2,2,0:None", 1)]
    public void The_nearest_enemy_that_sees_the_block(string enemies, int expected)
    {
        var field = FakeField.Create(new Index3(4, 4, 6));
        var generated = enemies.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => Parse(e, field)).ToList();
        FakeField.Of(field).Enemies.AddRange(generated);
        using var block = new PlacedBlock(new NormalBlock(Up, None), new Index3(2, 2, 0)).Generate(field);

        var nearest = block.GetNearestAttackableEnemy();

        Assert.Equal(expected < 0 ? null : generated[expected], nearest);
    }

    [Theory]
    [InlineData(BlockType.MapStone)]
    [InlineData(BlockType.MapLevel)]
    [InlineData(BlockType.MapBonus)]
    public void Map_blocks_have_no_attacker_even_in_sight(BlockType type)
    {
        var field = FakeField.Create(new Index3(4, 4, 6));
        FakeField.Of(field).Enemies.Add(new GeneratedEnemy(new Enemy(Cross), new Index3(0, 2, 0), field));
        Block block = type switch
        {
            BlockType.MapStone => new MapStoneBlock(Up, None),
            BlockType.MapLevel => new MapLevelBlock(Up, "level"),
            _ => new MapBonusBlock(Up, "level", MapBonusBlock.BonusReason.Clear, 1, false),
        };
        using var generated = new PlacedBlock(block, new Index3(2, 2, 0)).Generate(field);

        Assert.Null(generated.GetNearestAttackableEnemy());
    }

    private static GeneratedEnemy Parse(string text, IField field)
    {
        var parts = text.Split(':');
        var cell = parts[0].Split(',').Select(int.Parse).ToArray();
        return new GeneratedEnemy(new Enemy(Enum.Parse<Direction>(parts[1])), new Index3(cell[0], cell[1], cell[2]), field);
    }
}
