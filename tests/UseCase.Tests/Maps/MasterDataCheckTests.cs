/*
 * Feeds the start-up check with master data that lacks a playable map and expects a
 * MasterDataException with the exact reason, then feeds it complete data and expects silence.
 * GameWorld installs the data and Check reads it back through the GameInstaller repositories, so a
 * world must exist before Check runs.
 */
using Cubeway.UseCase.Tests.Support;
using Game.Domain;
using Game.UseCase;

namespace Cubeway.UseCase.Tests.Maps;

/// <summary>The master data is checked for a map the game can open before the window opens.</summary>
[Collection(ProcessWideGame.Name)]
public sealed class MasterDataCheckTests
{
    /// <summary>
    /// Maps and levels are given separately, which lets a map name a level that was never supplied,
    /// such as M-2 in the last case.
    /// </summary>
    public static TheoryData<string, MapData[], LevelData[], string> Unplayable => new()
    {
        { "no map", [], [], "The master data holds no map." },
        { "a first map without levels", [new MapData("A", "empty", []), TestLevels.ThreeLevelMap("M")], [.. TestLevels.LevelsOf(TestLevels.ThreeLevelMap("M"))], "The first map A of the master data has no levels." },
        { "a level that is not there", [TestLevels.ThreeLevelMap("M")], [TestLevels.Bridge("M-1"), TestLevels.Bridge("M-3")], "The map M names the level \"M-2\", which the master data does not hold." },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void Master_data_without_a_map_the_game_can_open_is_refused_with_its_reason(string what, MapData[] maps, LevelData[] levels, string message)
    {
        // The text only labels the case in the test's name.
        _ = what;
        using var world = new GameWorld(maps, levels);

        var error = Assert.Throws<MasterDataException>(Check);

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_map_whose_levels_are_all_there_passes_and_leaves_no_progress_behind()
    {
        using var world = new GameWorld(TestLevels.ThreeLevelMap("M"));

        Check();

        // The check must only look: neither a user file nor a stored user map may come of it.
        Assert.False(File.Exists(world.UserFile));
        Assert.False(GameInstaller.LevelRepository.LoadSafe("user_map_M", out _));
    }

    private static void Check() =>
        MasterDataCheck.EnsurePlayableMap(GameInstaller.MapRepository, GameInstaller.LevelRepository, GameInstaller.LevelClearRepository);
}
