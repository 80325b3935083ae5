/*
 * Puts small hand-made maps through the map use case and checks what it answers about run buttons,
 * hand targets and the clear rate. A test builds its own GameWorld, opens one map by its id with
 * LoadField and then asks, because the answers concern the loaded map. Where a second map is
 * present, its levels exist in the world but are not on the loaded map, which separates "unknown
 * here" from "unknown anywhere".
 */
using Cubeway.UseCase.Tests.Support;
using Game.Domain;

namespace Cubeway.UseCase.Tests.Maps;

/// <summary>What the screens ask the map use case about the levels of the loaded map.</summary>
[Collection(ProcessWideGame.Name)]
public sealed class MapQueryTests
{
    /// <summary>
    /// The levels differ only in the two values under test. View type 7 and hand target -1 stand
    /// outside the ordinary values: that level still has a run button but counts as having no
    /// target.
    /// </summary>
    private static readonly MapData Variants = new(
        "V",
        "variants",
        [
            TestLevels.Level("V-0", viewType: 0, minHand: 0),
            TestLevels.Level("V-1", viewType: 1, minHand: 1),
            TestLevels.Level("V-2", viewType: 2, minHand: 3),
            TestLevels.Level("V-7", viewType: 7, minHand: -1),
        ]);

    [Theory]
    [InlineData("V-0", true)]
    [InlineData("V-1", true)]
    [InlineData("V-2", false)]
    [InlineData("V-7", true)]
    [InlineData("M-1", false)]
    [InlineData("", false)]
    public void HasRunButton_is_false_for_view_type_2_and_for_levels_not_on_the_map(string levelId, bool expected)
    {
        using var world = new GameWorld(Variants, TestLevels.ThreeLevelMap("M"));
        world.Map.LoadField("V");

        Assert.Equal(expected, world.Map.HasRunButton(levelId));
    }

    [Theory]
    [InlineData("V-0", false)]
    [InlineData("V-1", true)]
    [InlineData("V-2", true)]
    [InlineData("V-7", false)]
    [InlineData("M-1", false)]
    public void HasMinHand_needs_a_level_of_the_map_with_a_positive_target(string levelId, bool expected)
    {
        using var world = new GameWorld(Variants, TestLevels.ThreeLevelMap("M"));
        world.Map.LoadField("V");

        Assert.Equal(expected, world.Map.HasMinHand(levelId));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clear_rate_of_a_map_that_pays_no_points_is_not_a_number(bool cleared)
    {
        // With both payments at zero there is nothing to earn, so the rate is NaN before a clear
        // and after one.
        using var world = new GameWorld(new MapData("Z", "no points", [TestLevels.Level("Z-1", pointOnClear: 0, pointOnClearMinHand: 0)]));
        world.Map.LoadField("Z");
        if (cleared)
        {
            world.RecordClear("Z-1", 1);
        }

        Assert.True(float.IsNaN(world.Map.CalculateClearRate()));
    }

    /// <summary>
    /// The hand target is 2. In the third case 5 hands miss it, so one of two points is earned and
    /// the rate is 0.5; in the first two cases only one bonus pays, and earning it already makes 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2, 1f)]
    [InlineData(1, 0, 2, 1f)]
    [InlineData(1, 1, 5, 0.5f)]
    [InlineData(1, 1, 2, 1f)]
    public void Clear_rate_counts_only_the_bonuses_a_level_pays(int pointOnClear, int pointOnClearMinHand, int hands, float expected)
    {
        var map = new MapData("P", "partly paying", [TestLevels.Level("P-1", pointOnClear: pointOnClear, minHand: 2, pointOnClearMinHand: pointOnClearMinHand)]);
        using var world = new GameWorld(map);
        world.Map.LoadField("P");

        world.RecordClear("P-1", hands);

        Assert.Equal(expected, world.Map.CalculateClearRate());
    }
}
