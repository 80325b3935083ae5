/*
 * Plays the packed world map through the Map and Puzzle use cases of a GameWorld, with time and
 * frames driven by the tests. Both tests load the first field, start the map, open a level with
 * PlayLevel and let PlaySolution make the packed solution's hands on the puzzle field. The first
 * stops after one level and checks the saved data; the second also bridges the gaps with bonus
 * blocks and walks the ball to the last level. PlaySolution works on the puzzle's current field,
 * so PlayLevel has to come before it.
 */
using Cubeway.UseCase.Tests.Support;
using Game.Domain;
using Game.Solver;
using Game.UseCase;
using R3;
using Zerin.Logic;

namespace Cubeway.LevelTool.Tests.Campaign;

/// <summary>
/// Test classes in this collection run one after another and not beside other collections, because
/// the game's repositories and paths are static and a second game at the same moment would share
/// them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideGame
{
    public const string Name = "Process-wide game state";
}

/// <summary>The packed world map played headless through the use cases, from the first start to the last level.</summary>
[Collection(ProcessWideGame.Name)]
public sealed class CampaignTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit creates the class anew for each test, so a test starts with its own world and Dispose
    /// ends it.
    /// </summary>
    private readonly GameWorld game = GameWorld.Shipped();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_start_up_loads_the_packed_map_lays_out_the_user_map_and_clears_the_first_level()
    {
        var map = game.Map;
        var loaded = map.LoadFirstField();
        var levels = MapLevels(loaded);
        Assert.Equal(PackedContent.Content.Map.Id, loaded.Id);
        map.StartAtLastPlayedOrFirst();
        // Nothing has been played yet, so the ball stands at the first level.
        Assert.Equal(new Index3(1, 1, 0), map.PlayableField!.Ball!.FieldIndex);

        var userMap = GameInstaller.LevelRepository.Load(LevelDataEditableAsMap.UserMapKeyPrefix + loaded.Id);
        // The ids are compared as sequences, so the user map must hold the same levels in the same
        // order.
        Assert.Equal(
            levels.Select(l => l.LevelId),
            userMap.Blocks.Where(b => b.Block is MapLevelBlock).Select(b => ((MapLevelBlock)b.Block).LevelId));

        var first = levels[0];
        map.PlayLevel(first.LevelId!);
        PlaySolution(first.LevelId!);
        Assert.Equal(PlayingState.Clear, game.Puzzle.PlayableField!.State);
        var record = GameInstaller.LevelClearRepository.Load(first.LevelId!);
        // One clear is recorded, and its hands equal MinHand because the packed solution is a
        // shortest one.
        Assert.Equal((1, first.MinHand), (record.ClearNum, record.ClearMinHand));
        Assert.Empty(game.UnhandledErrors);
    }

    [Fact]
    public void Every_level_cleared_once_pays_for_the_way_to_the_next_and_the_ball_walks_to_the_last()
    {
        var map = game.Map;
        var loaded = map.LoadFirstField();
        var levels = MapLevels(loaded);
        var positions = LevelDataEditableAsMap.LevelPositions(loaded).Select(p => p.X).ToList();
        map.StartAtLastPlayedOrFirst();
        var mapField = map.PlayableField!;
        var added = new List<PlacedBlock>();
        // Subscribed before the first level is played, or the blocks earned there would be missed.
        using var addedSubscription = map.OnClearBlockAdded.Subscribe(added.Add);

        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            // Checks where the last round's walk ended before the next level is opened; positions
            // and levels run in parallel by index.
            Assert.Equal(new Index3(positions[i], 1, 0), mapField.Ball!.FieldIndex);
            map.PlayLevel(level.LevelId!);
            PlaySolution(level.LevelId!);
            Assert.Equal(PlayingState.Clear, game.Puzzle.PlayableField!.State);
            game.Clock.Advance(TimeSpan.FromSeconds(2));

            // Back on the map the new bonus blocks appear, as the map screen generates them.
            foreach (var placed in added)
            {
                mapField.GenerateBlock(placed);
            }

            // Emptied so that the next round does not generate these blocks a second time.
            added.Clear();
            // After the last level there is no way to fill, and i + 1 would run past the end of
            // both lists.
            if (i + 1 == levels.Count)
            {
                break;
            }

            // Fill the gap before the next level with bonus blocks that lie loose on the map.
            for (var x = positions[i] + 1; x <= positions[i] + levels[i + 1].NeedPointFromPrevLevel; x++)
            {
                // The gap lies on the path row, y = 1. With a level at x = 1 and a need of 2, the
                // cells are x = 2 and 3.
                var gap = new Index2(x, 1);
                // The search itself moves the block: Drag is tried on one loose block after
                // another until one succeeds. That block then lies on the path row, so the list
                // built for the next cell leaves it out.
                var bonus = LooseBonusBlocks(mapField).FirstOrDefault(b => HandDriver.Drag(mapField, b.FieldIndex.ToIndex2(), gap));
                Assert.True(bonus is not null, $"no bonus block can be dragged to {gap} before level {i + 2}\n{FieldText.Render(mapField)}");
            }

            map.RunBallForceTo(Direction.Right);
            // The run command starts the ball; the map's updates, stepped by Frame, carry it on
            // until its turn is over.
            HandDriver.RollWhileBallTurn(mapField, map.Update, Frame);
            Assert.True(
                mapField.Ball!.FieldIndex == new Index3(positions[i + 1], 1, 0),
                $"the ball did not walk to level {i + 2}\n{FieldText.Render(mapField)}");
        }

        Assert.Equal(1f, map.CalculateClearRate());
        foreach (var level in levels)
        {
            var record = GameInstaller.MapLevelClearRepository.Load((loaded.Id, level.LevelId!));
            // One play with the fewest hands earns both the clear bonus and the hand-target bonus.
            Assert.Equal((true, true, level.MinHand), (record.ClearBonusGotten, record.ClearUnderMinHandBonusGotten, record.MinHand));
        }

        Assert.Empty(game.UnhandledErrors);
    }

    private static List<MapLevelData> MapLevels(IMapData map) => map.MapLevels.ToList();

    // Bonus blocks off the path row, nearest to the left edge first, where the oldest lie.
    private static List<GeneratedBlock> LooseBonusBlocks(IPlayableField field) =>
        field.GetBlocksByType(BlockType.MapBonus)
            .Where(b => b.FieldIndex.y != 1)
            .OrderBy(b => b.FieldIndex.x).ThenByDescending(b => b.FieldIndex.y)
            .ToList();

    private void PlaySolution(string levelId)
    {
        var packed = PackedContent.Level(levelId);
        var field = game.Puzzle.PlayableField!;
        foreach (var hand in packed.Result.Solution!)
        {
            // Hands build on one another, so the first that cannot be made ends the test with a
            // drawing of the field.
            Assert.True(
                HandDriver.Apply(field, hand, packed.Entry.HasRunButton, game.Puzzle.Update, Frame),
                $"{packed.Source.File}: the hand {hand} cannot be made\n{FieldText.Render(field)}");
        }
    }
}
