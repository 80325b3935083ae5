using Game.Domain;
using Game.UseCase;
using Game.UseCase.Editor;
using Game.View.Tests.Support;
using Zerin.Logic;

namespace Game.View.Tests.Editor;

/// <summary>A level of the player's own played on the puzzle screen of the whole game, and its best after a restart.</summary>
public sealed class OwnLevelSessionTests : IDisposable
{
    private GameSession game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void An_own_level_cleared_on_the_puzzle_screen_keeps_its_best_by_its_id_across_a_restart_and_leaves_the_map_as_it_was()
    {
        game.ToTitle();
        var id = Guid.NewGuid().ToString("D");
        var levels = OwnLevels.ForPlayer();
        var source = levels.Open(levels.Save("Bridge of my own", Bridge(id), 2));
        levels.MakePlayable(source.Level, source.MinHand);

        game.OpenLevel(id);
        Assert.True(game.Menu.ShouldRunButtonVisible, "an own level has its run button");
        game.PlayHands("2,1>2,0 run");

        Assert.Equal((PlayingState.Clear, 2), (game.PuzzleField.State, game.PuzzleField.Hands));
        Assert.Equal(2, game.StoredUserData().LevelClearDataTable.FindByLevelId(id).ClearMinHand);

        game = game.Restart();
        game.ToTitle();

        var listed = Assert.Single(OwnLevels.ForPlayer().List());
        Assert.Equal(("Bridge of my own", Guid.Parse(id), 2, (int?)2), (listed.Name, listed.Id, listed.MinHand, listed.BestHands));
        Assert.False(GameInstaller.LevelRepository.LoadSafe(id, out _), "a restart holds no own level until one is played");
        // The map was never told of the level: its ball waits at its first level, where a fresh game starts.
        game.Start();
        Assert.Equal(Map.Instance.LoadedData.MapLevels[0].LevelId, game.Parts.Map.Ui.LevelId);
        Assert.Empty(game.Errors);
    }

    /// <summary>A start, a block and a goal with a gap; the block above the gap bridges it (a move down, then a run).</summary>
    private static LevelData Bridge(string id) => new(
        id,
        new Index2(4, 2),
        [
            new PlacedBlock(Block.Create(BlockType.Start, Direction.Right, Direction.None), new Index3(0, 0, 0)),
            new PlacedBlock(Block.Create(BlockType.Normal, Direction.Horizontal, Direction.None), new Index3(1, 0, 0)),
            new PlacedBlock(Block.Create(BlockType.Goal, Direction.Left, Direction.None), new Index3(3, 0, 0)),
            new PlacedBlock(Block.Create(BlockType.Normal, Direction.Horizontal, Direction.None), new Index3(2, 1, 0)),
        ],
        null,
        "Bridge of my own");
}
