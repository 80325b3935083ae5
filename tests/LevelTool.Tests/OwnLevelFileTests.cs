/*
 * Saves a small level through OwnLevels and runs the tool's check, solve and play on the resulting
 * path, inside the test process with text readers and writers as its console. It joins the
 * process-wide collection because the data path and the repositories are static.
 */
using Cubeway.LevelTool.Commands;
using Cubeway.LevelTool.Tests.Campaign;
using Cubeway.UseCase.Tests.Support;
using Game.Application;
using Game.Domain;
using Game.UseCase.Editor;
using Zerin.Logic;

namespace Cubeway.LevelTool.Tests;

/// <summary>The tool's verbs on a level the game saved among the player's own.</summary>
[Collection(ProcessWideGame.Name)]
public sealed class OwnLevelFileTests
{
    [Theory]
    [InlineData("check", "", "橋 の level (")]
    [InlineData("solve", "", "橋 の level: 2 hands")]
    [InlineData("play", "2,1>2,0 run\n", "cleared in 2 hands")]
    public void A_level_the_game_saved_in_its_data_folder_is_taken_by_its_path(string verb, string hands, string expected)
    {
        // Created before OwnLevels, which takes its folder, repositories and puzzle from the
        // running game.
        using var game = GameWorld.Shipped();
        // A name with spaces and Japanese, as a player types it.
        var levels = new OwnLevels(Path.Combine(ApplicationPaths.PersistentDataPath, OwnLevels.DirectoryName), GameInstaller.LevelRepository, GameInstaller.LevelClearRepository, game.Puzzle);
        var saved = levels.Save("橋 の level", OwnBridge(), 2);
        var path = Path.Combine(levels.Directory, saved.FileName);
        var output = new StringWriter();
        var error = new StringWriter();

        // The hands serve as the tool's input; play takes its moves from there, and the other two
        // verbs get an empty text.
        var code = Tool.Run([verb, path], output, error, new StringReader(hands));

        Assert.True(code == ExitCodes.Ok, output + "\n" + error);
        Assert.Contains(expected, output.ToString(), StringComparison.Ordinal);
        Assert.Equal("橋 の level.level", saved.FileName);
    }

    /// <summary>
    /// The path along y = 0 lacks the cell at x = 2, and the spare block lies at (2, 1). Dragging
    /// it down and pressing run clears the level, which makes the two hands expected above.
    /// </summary>
    private static LevelData OwnBridge() => new(
        Guid.NewGuid().ToString("D"),
        new Index2(4, 2),
        [
            new PlacedBlock(Block.Create(BlockType.Start, Direction.Right, Direction.None), new Index3(0, 0, 0)),
            new PlacedBlock(Block.Create(BlockType.Normal, Direction.Horizontal, Direction.None), new Index3(1, 0, 0)),
            new PlacedBlock(Block.Create(BlockType.Goal, Direction.Left, Direction.None), new Index3(3, 0, 0)),
            new PlacedBlock(Block.Create(BlockType.Normal, Direction.Horizontal, Direction.None), new Index3(2, 1, 0)),
        ],
        null,
        null);
}
