/*
 * Feeds level results into a game world and checks what they leave behind: map clear records,
 * bonus blocks in the stored map copy and the clear rate. Results enter through world.RecordClear
 * or directly through the repositories on the static GameInstaller, and the outcome is read back
 * from those repositories, from world.Map or from their observables. LoadField has to come first,
 * because a level result makes a map record only while the map that holds the level is loaded. As
 * GameInstaller is shared by the whole process, the test collection keeps these tests from running
 * in parallel with others of that collection.
 */
using Cubeway.UseCase.Tests.Support;
using Game.Domain;
using R3;
using Zerin.Logic;

namespace Cubeway.UseCase.Tests.Maps;

/// <summary>Level results turned into map clear records, the bonus blocks they bring and the clear rate.</summary>
[Collection(ProcessWideGame.Name)]
public sealed class MapClearTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for every test case, so no record leaks from one case to the
    /// next. N supplies levels that lie outside the loaded map M.
    /// </summary>
    private readonly GameWorld world = new(TestLevels.ThreeLevelMap("M"), TestLevels.ThreeLevelMap("N"));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The rate is the bonuses earned divided by two per level, here 6. M-1 in 5 hands earns one,
    /// its repeat in 2 hands adds the second, N-1 adds none, and M-2 and M-3 earn both at once,
    /// which gives 0, 1, 2, 2, 4 and 6 sixths.
    /// </summary>
    [Fact]
    public void Clear_rate_counts_each_bonus_earned_on_the_loaded_map()
    {
        world.Map.LoadField("M");
        var rates = new List<float> { world.Map.CalculateClearRate() };

        world.RecordClear("M-1", 5);
        rates.Add(world.Map.CalculateClearRate());
        world.RecordClear("M-1", 2);
        rates.Add(world.Map.CalculateClearRate());
        world.RecordClear("N-1", 2);
        rates.Add(world.Map.CalculateClearRate());
        world.RecordClear("M-2", 2);
        rates.Add(world.Map.CalculateClearRate());
        world.RecordClear("M-3", 1);
        rates.Add(world.Map.CalculateClearRate());

        Assert.Equal([0f, 1f / 6, 2f / 6, 2f / 6, 4f / 6, 1f], rates);
    }

    /// <summary>
    /// The limit is inclusive: at 999 ms the second result is still dropped for the map, at exactly
    /// 1000 ms it passes. The results go straight to the level repository so that the clock moves
    /// by the tested amount between them.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(5000, true)]
    public void A_second_level_result_within_one_second_of_a_passed_one_makes_no_map_record(int afterMilliseconds, bool passes)
    {
        world.Map.LoadField("M");
        var mapSaves = new List<IMapLevelClearData>();
        using var _ = GameInstaller.MapLevelClearRepository.OnSaved.Subscribe(mapSaves.Add);

        GameInstaller.LevelClearRepository.SaveAsCleared("M-1", 5);
        world.Clock.Advance(TimeSpan.FromMilliseconds(afterMilliseconds));
        GameInstaller.LevelClearRepository.SaveAsCleared("M-1", 2);

        Assert.Equal(passes ? 2 : 1, mapSaves.Count);
        var level = GameInstaller.LevelClearRepository.Load("M-1");
        // The delay holds back only the map record. The level record counts both plays and keeps
        // the lower of 5 and 2 hands in all four cases.
        Assert.Equal((2, 2, 2), (level.PlayNum, level.ClearNum, level.ClearMinHand));
        var map = GameInstaller.MapLevelClearRepository.Load(("M", "M-1"));
        Assert.Equal((true, passes), (map.ClearBonusGotten, map.ClearUnderMinHandBonusGotten));
    }

    [Fact]
    public void A_missed_play_saves_the_map_record_again_with_the_best_result()
    {
        world.Map.LoadField("M");
        world.RecordClear("M-1", 2);
        // Subscribing after the clear leaves that save out, so the single entry below comes from
        // the missed play.
        var mapSaves = new List<IMapLevelClearData>();
        using var _ = GameInstaller.MapLevelClearRepository.OnSaved.Subscribe(mapSaves.Add);

        GameInstaller.LevelClearRepository.SaveAsMissed("M-1");

        var saved = Assert.Single(mapSaves);
        Assert.Equal(("M", "M-1", true, true, 2), (saved.MapId, saved.LevelId, saved.ClearBonusGotten, saved.ClearUnderMinHandBonusGotten, saved.MinHand));
    }

    [Fact]
    public void Results_of_levels_that_are_not_on_the_loaded_map_make_no_map_record()
    {
        world.Map.LoadField("M");

        world.RecordClear("N-1", 2);

        Assert.Empty(GameInstaller.MapLevelClearRepository.LoadMap("N"));
        Assert.Empty(GameInstaller.MapLevelClearRepository.LoadMap("M"));
    }

    [Fact]
    public void Before_any_map_is_loaded_no_result_makes_a_map_record()
    {
        world.RecordClear("M-1", 2);

        Assert.Empty(GameInstaller.MapLevelClearRepository.GetAllKeys());
    }

    [Fact]
    public void Only_bonus_blocks_of_the_loaded_map_are_announced()
    {
        world.Map.LoadField("M");
        var added = new List<(Index3 At, string? LevelId, MapBonusBlock.BonusReason Reason)>();
        using var _ = world.Map.OnClearBlockAdded.Subscribe(placed =>
        {
            var bonus = Assert.IsType<MapBonusBlock>(placed.Block);
            added.Add((placed.FieldIndex, bonus.LevelId, bonus.Reason));
        });

        // A record of the other map, as a play while it was loaded would have left it.
        var otherLevel = GameInstaller.MapRepository.Load("N").MapLevels[0];
        GameInstaller.MapLevelClearRepository.SaveAsCleared("N", otherLevel, new LevelClearData("N-1", 1, 1, 2));
        // Both bonuses reach the stored copy of N although M is loaded; the announcement alone is
        // limited to the loaded map.
        Assert.Equal(2, GameInstaller.LevelRepository.Load("user_map_N").Blocks.Count(block => block.Block is MapBonusBlock));
        Assert.Empty(added);

        world.RecordClear("M-1", 2);

        // One result in 2 hands earns both bonuses, and the clear bonus is announced before the
        // one for few hands.
        Assert.Equal(
            [
                (new Index3(2, 4, 0), "M-1", MapBonusBlock.BonusReason.Clear),
                (new Index3(2, 3, 0), "M-1", MapBonusBlock.BonusReason.MinHand),
            ],
            added);
    }

    [Fact]
    public void Bonus_cells_are_kept_free_until_their_bonus_is_earned()
    {
        world.Map.LoadField("M");
        // The first three cells are reserved for bonuses; (2, 1, 0) is a gap in the path and is
        // not reserved. Clearing M-1 in 5 hands places just the block at (2, 4, 0), so that cell
        // alone turns from true to false.
        var cells = new[] { new Index3(2, 4, 0), new Index3(2, 3, 0), new Index3(1, 4, 0), new Index3(2, 1, 0) };
        var before = cells.Select(world.Map.WillAppearBlock).ToList();

        world.RecordClear("M-1", 5);

        Assert.Equal([true, true, true, false], before);
        Assert.Equal([false, true, true, false], cells.Select(world.Map.WillAppearBlock));
    }
}
