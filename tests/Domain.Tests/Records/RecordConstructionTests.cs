/*
 * Checks what the constructors of the stored records and of Enemy guarantee before any
 * serialisation takes place: fresh ids, default values, lists copied from the caller, and the
 * refusal of a clear without hands. The last two tests fix enemy equality through its operators,
 * both Equals methods and the hash code.
 */
using Zerin.Logic;

namespace Game.Domain.Tests.Records;

public class RecordConstructionTests
{
    /// <summary>
    /// 32 lower-case hex digits in groups of 8, 4, 4, 4 and 12. The anchors also reject braces or
    /// surrounding text.
    /// </summary>
    private const string GuidPattern = "^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$";

    [Fact]
    public void A_new_level_has_a_fresh_id_a_six_by_six_field_and_nothing_on_it()
    {
        var level = new LevelData();

        Assert.Matches(GuidPattern, level.Id);
        Assert.Equal(new Index2(6, 6), level.FieldSize);
        Assert.Empty(level.Blocks);
        Assert.Empty(level.Enemies);
        Assert.Null(level.Name);
        // The id is made per instance, so two new levels differ.
        Assert.NotEqual(level.Id, new LevelData().Id);
    }

    [Fact]
    public void A_level_copies_the_given_sequences_into_lists_of_its_own()
    {
        var blocks = new List<PlacedBlock> { new(new NormalBlock(Direction.Up, Direction.None), Index3.Zero) };
        var enemies = new List<PlacedEnemy> { new(new Enemy(Direction.Up), Index3.One) };

        var level = new LevelData(null, new Index2(2, 2), blocks, enemies, "n");
        // Emptying the source lists afterwards shows whether the level kept references to them;
        // each of its own lists must still hold one element.
        blocks.Clear();
        enemies.Clear();

        Assert.Matches(GuidPattern, level.Id);
        Assert.Single(level.Blocks);
        Assert.Single(level.Enemies);
    }

    [Fact]
    public void A_level_built_from_null_sequences_has_growable_empty_lists()
    {
        var level = new LevelData("id", Index2.One, null, null, null);

        // The Add would throw on a fixed-size empty array. The block is then read back through
        // ILevelData, which must show the same content as the class.
        level.Blocks.Add(new PlacedBlock(new StoneBlock(Direction.None, Direction.None), Index3.Zero));

        Assert.Equal("id", level.Id);
        Assert.Single(((ILevelData)level).Blocks);
        Assert.Empty(((ILevelData)level).Enemies);
    }

    /// <summary>
    /// An id is generated both by the parameterless constructor and for a null id. Null levels give
    /// an empty list, while a null name is kept as null.
    /// </summary>
    [Fact]
    public void A_map_gets_a_fresh_id_when_none_is_given_and_copies_its_levels()
    {
        var levels = new List<MapLevelData> { new() { LevelId = "a" } };

        var map = new MapData(null, "n", levels);
        levels.Clear();

        Assert.Matches(GuidPattern, map.Id);
        Assert.Equal("a", Assert.Single(map.MapLevels).LevelId);
        Assert.Matches(GuidPattern, new MapData().Id);
        Assert.Empty(new MapData().MapLevels);
        Assert.Null(new MapData().Name);
        Assert.Empty(new MapData("m", null, null).MapLevels);
    }

    [Fact]
    public void A_new_map_level_leaves_every_field_null_or_zero()
    {
        var level = new MapLevelData();

        Assert.Equal(
            (null, null, 0, 0, 0, 0, 0),
            ((string?)level.LevelId, (string?)level.PrevLevelId, level.NeedPointFromPrevLevel, level.PointOnClear, level.MinHand, level.PointOnClearMinHand, level.ViewType));
    }

    /// <summary>
    /// One clear is enough to require a hand count. Zero means that none was recorded, so (1, 0)
    /// throws while (0, 0) is accepted.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(int.MaxValue, 0)]
    public void A_level_clear_record_with_clears_but_no_hands_is_refused(int clearNum, int clearMinHand)
    {
        var error = Assert.Throws<ArgumentException>(() => new LevelClearData("L", clearNum, clearNum, clearMinHand));

        Assert.Equal("クリアしたのにクリア手数が記録されていません", error.Message);
    }

    /// <summary>
    /// Only the number of clears decides: five hands with no clear do not count as cleared. A
    /// negative number of clears is accepted without hands and is not cleared either.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 5, false)]
    [InlineData(1, 7, true)]
    [InlineData(-1, 0, false)]
    public void A_level_counts_as_cleared_exactly_when_it_has_clears(int clearNum, int clearMinHand, bool cleared)
    {
        Assert.Equal(cleared, new LevelClearData("L", 3, clearNum, clearMinHand).Cleared);
    }

    [Fact]
    public void A_new_level_clear_record_has_an_empty_key_and_no_counts()
    {
        var record = new LevelClearData();

        Assert.Equal((string.Empty, 0, 0, 0, false), (record.LevelId, record.PlayNum, record.ClearNum, record.ClearMinHand, record.Cleared));
    }

    [Fact]
    public void A_new_map_level_clear_record_has_empty_keys_no_bonuses_and_no_hands()
    {
        var record = new MapLevelClearData();

        // A missing hand count is -1 here, whereas LevelClearData uses 0 for it.
        Assert.Equal(
            (string.Empty, string.Empty, false, false, -1),
            (record.MapId, record.LevelId, record.ClearBonusGotten, record.ClearUnderMinHandBonusGotten, record.MinHand));
    }

    [Fact]
    public void New_play_statistics_have_no_user_and_an_empty_last_level_that_the_interface_can_change()
    {
        // Declared as the interface on purpose, so that the assignment below goes through the
        // interface's setter.
        IPlayStatisticsData record = new PlayStatisticsData();

        Assert.Null(record.UserId);
        Assert.Equal(string.Empty, record.LastPlayedLevelId);

        record.LastPlayedLevelId = "L";
        Assert.Equal("L", record.LastPlayedLevelId);
    }

    /// <summary>
    /// The whole set of sides is compared and an overlap is not enough: Horizontal contains Left,
    /// yet the two enemies differ.
    /// </summary>
    [Theory]
    [InlineData(Direction.Up, Direction.Up, true)]
    [InlineData(Direction.Cross, Direction.Cross, true)]
    [InlineData(Direction.None, Direction.None, true)]
    [InlineData(Direction.Up, Direction.Down, false)]
    [InlineData(Direction.Horizontal, Direction.Left, false)]
    public void Enemies_are_equal_exactly_when_they_attack_the_same_sides(Direction a, Direction b, bool equal)
    {
        var first = new Enemy(a);
        var second = new Enemy(b);

        Assert.Equal(equal, first == second);
        Assert.Equal(!equal, first != second);
        Assert.Equal(equal, first.Equals(second));
        Assert.Equal(equal, first.Equals((object)second));
        // Equal enemies must share a hash code; unequal ones may collide, so nothing is asked of
        // them.
        if (equal)
        {
            Assert.Equal(first.GetHashCode(), second.GetHashCode());
        }
    }

    [Fact]
    public void Enemy_equality_treats_absent_enemies_and_other_classes_as_documented()
    {
        Enemy? none = null;
        Enemy? alsoNone = null;
        var enemy = new Enemy(Direction.Left);

        // Both variables are typed as Enemy, so the class's own operator runs and must cope with
        // null on either side.
        Assert.True(none == alsoNone);
        Assert.False(none == enemy);
        Assert.False(enemy == none);
        Assert.True(enemy != none);
        Assert.False(enemy.Equals(null));
        // The boxed direction has the same number as the enemy's hash code, but an object of
        // another class is never equal.
        Assert.False(enemy.Equals((object)Direction.Left));
        Assert.Equal((int)Direction.Left, enemy.GetHashCode());
    }
}
