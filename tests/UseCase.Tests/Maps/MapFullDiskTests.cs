/*
 * Plays a level from the map while the user file can't be written and checks that play goes on in
 * memory, the file keeps its old bytes and a later change writes everything. The world gets its
 * user file from the small disk, so the disk is declared first and, with using declarations,
 * disposed last.
 */
using Cubeway.Tests.Support;
using Cubeway.UseCase.Tests.Support;
using Game.Domain;
using Master;
using R3;

namespace Cubeway.UseCase.Tests.Maps;

/// <summary>The map and its levels played while the disk of the user file is full.</summary>
[Collection(ProcessWideGame.Name)]
public sealed class MapFullDiskTests
{
    [SmallDiskFact]
    public void On_a_full_disk_a_level_opens_and_its_clear_is_kept_in_memory_until_a_later_change_writes_it()
    {
        using var disk = new SmallDisk();
        var map = TestLevels.ThreeLevelMap("M");
        using var world = new GameWorld([map], TestLevels.LevelsOf(map), disk["user"]);
        var selected = new List<string>();
        using var selection = world.Map.OnLevelSelected.Subscribe(selected.Add);
        world.Map.LoadField("M");
        world.Map.StartAtFirstLevel();
        // Taken just before the disk fills, as the reference that failed writes must leave
        // untouched.
        var written = File.ReadAllBytes(disk["user"]);
        disk.Fill();

        world.Map.PlayLevel("M-1");
        world.RecordClear("M-1", 2);

        Assert.Equal(["M-1"], selected);
        Assert.Equal(PlayingState.Playing, world.Puzzle.PlayableField!.State);
        Assert.False(MemoryDatabaseInstaller.UserDatabase.IsSaved.CurrentValue);
        Assert.Equal(written, File.ReadAllBytes(disk["user"]));
        Assert.Equal(2, BonusBlocks(GameInstaller.LevelRepository.Load("user_map_M")));

        disk.Free();
        // Any later change will do: this one touches just the last played level, yet the file must
        // then hold the earlier clear too.
        world.SaveLastPlayed("M-2");

        Assert.True(MemoryDatabaseInstaller.UserDatabase.IsSaved.CurrentValue);
        // Parsing the file's bytes into a separate database proves what is on disk, independent of
        // the tables in memory.
        var stored = new MemoryDatabase(File.ReadAllBytes(disk["user"]));
        Assert.True(stored.MapLevelClearDataTable.FindByMapIdAndLevelId(("M", "M-1")).ClearUnderMinHandBonusGotten);
        Assert.Equal(2, stored.LevelClearDataTable.FindByLevelId("M-1").ClearMinHand);
        Assert.Equal(2, BonusBlocks(stored.LevelDataTable.FindById("user_map_M")));
    }

    private static int BonusBlocks(ILevelData userMap) => userMap.Blocks.Count(static placed => placed.Block is MapBonusBlock);
}
