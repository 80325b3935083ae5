/*
 * Replays a start of the game on a data directory that an earlier session has written to. A test
 * plays or stores something through the world's first map, damages the stored user map where
 * needed, then calls Restart and opens the new map with LoadFirstFieldAndStart. What happened is
 * read from the directory's quarantined files, from where the ball stands and from the
 * repositories behind GameInstaller. Those repositories are process-wide, so after Restart they
 * answer for the new session.
 */
using Cubeway.Tests.Support;
using Cubeway.UseCase.Tests.Support;
using Game.Domain;
using Master;
using Zerin.Logic;

namespace Cubeway.UseCase.Tests.Maps;

/// <summary>The map as start-up opens it: on the player's progress, or on what is left of it when that cannot be used.</summary>
[Collection(ProcessWideGame.Name)]
public sealed class MapStartTests : IDisposable
{
    private readonly GameWorld world = new(TestLevels.ThreeLevelMap("M"));
    /// <summary>
    /// Maps made by Restart, kept so that Dispose can end them.
    /// </summary>
    private readonly List<Game.UseCase.Map> restarted = [];

    public void Dispose()
    {
        // The restarted maps go first, because they were built on the world's puzzle, clock and
        // remote.
        restarted.ForEach(map => map.Dispose());
        world.Dispose();
    }

    /// <summary>
    /// The texts are also the keys that Damaged switches on; the last one is handled by its default
    /// branch, so a new text needs a branch of its own.
    /// </summary>
    public static TheoryData<string> UnusableUserMaps => new()
    {
        "a block given twice",
        "no blocks",
        "a field too small for its blocks",
        "no level blocks",
    };

    [Theory]
    [MemberData(nameof(UnusableUserMaps))]
    public void A_user_file_that_cannot_build_the_map_is_set_aside_and_the_backup_opens_the_map(string damage)
    {
        // A first session: the map is built and stored, the first level cleared, the ball left on the second.
        world.Map.LoadField("M");
        world.RecordClear("M-1", 2);
        world.SaveLastPlayed("M-2");
        // Taken before the damaged commit, so the quarantined file can be shown to be the damaged
        // one and not this good state.
        var good = File.ReadAllBytes(world.UserFile);
        // One more commit writes the damage; the backup keeps the session as it was.
        GameInstaller.LevelRepository.Save(Damaged(GameInstaller.LevelRepository.Load("user_map_M"), damage));
        using var log = new LogCapture();

        var map = Restart();
        map.LoadFirstFieldAndStart();

        var quarantined = Assert.Single(Directory.GetFiles(world.Directory.Path, "user.corrupt-*"));
        Assert.NotEqual(good, File.ReadAllBytes(quarantined));
        Assert.Contains(log.Errors, line => line.Contains(world.UserFile + " is unreadable and was moved to " + quarantined, StringComparison.Ordinal));
        // The ball on the second level proves that the backup's progress was used: a map opened
        // fresh puts it at (1, 1, 0), as the next test shows.
        Assert.Equal(new Index3(6, 1, 0), map.PlayableField!.Ball!.FieldIndex);
        Assert.True(GameInstaller.MapLevelClearRepository.Load(("M", "M-1")).ClearBonusGotten);
    }

    [Fact]
    public void When_the_backup_cannot_build_the_map_either_both_are_set_aside_and_the_map_opens_fresh()
    {
        world.Map.LoadField("M");
        GameInstaller.LevelRepository.Save(Damaged(GameInstaller.LevelRepository.Load("user_map_M"), "no blocks"));
        // The second commit pushes the first damaged state into the backup, so neither copy can
        // build the map.
        GameInstaller.LevelRepository.Save(Damaged(GameInstaller.LevelRepository.Load("user_map_M"), "no blocks"));

        var map = Restart();
        map.LoadFirstFieldAndStart();

        Assert.Single(Directory.GetFiles(world.Directory.Path, "user.corrupt-*"));
        Assert.Single(Directory.GetFiles(world.Directory.Path, "user.bak.corrupt-*"));
        Assert.Equal(new Index3(1, 1, 0), map.PlayableField!.Ball!.FieldIndex);
        // The fresh map has been stored again, with its seven blocks in place of the emptied list.
        Assert.Equal(7, GameInstaller.LevelRepository.Load("user_map_M").Blocks.Count);
    }

    [Fact]
    public void A_user_file_that_builds_the_map_is_left_alone()
    {
        world.Map.LoadField("M");
        world.RecordClear("M-1", 2);

        Restart().LoadFirstFieldAndStart();

        // The pattern covers the user file and its backup, since both get ".corrupt-" in their
        // names when set aside.
        Assert.Empty(Directory.GetFiles(world.Directory.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Works on a copy of the block list and keeps the id, so saving the result replaces the stored
    /// user map under the same key.
    /// </summary>
    private static LevelData Damaged(ILevelData userMap, string damage)
    {
        var blocks = userMap.Blocks.ToList();
        var size = userMap.FieldSize;
        switch (damage)
        {
            case "a block given twice":
                blocks.Add(blocks[0]);
                break;
            case "no blocks":
                blocks.Clear();
                break;
            case "a field too small for its blocks":
                // Only the size shrinks; the blocks keep their places and some no longer fit.
                size = new Index2(3, 2);
                break;
            default:
                blocks.RemoveAll(static placed => placed.Block.Type == BlockType.MapLevel);
                break;
        }

        return new LevelData(userMap.Id, size, blocks, [.. userMap.Enemies], userMap.Name);
    }

    // A new start of the game on the same data directory: the user file is read again from the disk.
    private Game.UseCase.Map Restart()
    {
        // The user database is given a path and no bytes, which makes it read the disk. The
        // installation comes before the reset and the new map, so that both meet the reread data.
        MemoryDatabaseInstaller.Install(
            new MemoryDatabaseWrapper(new MemoryDatabase(world.MasterBytes), [world.Directory["master.bytes"]], MemoryDatabaseInstaller.Type.Master),
            new MemoryDatabaseWrapper([MemoryDatabaseInstaller.DefaultUserFilePath], MemoryDatabaseInstaller.Type.User, world.Clock));
        GameInstaller.Reset();
        var map = new Game.UseCase.Map(world.Puzzle, new Game.UseCase.UserAuth(new Zerin.Remote.Auth(world.Remote, world.Frames), world.Frames, GameInstaller.PlayStatisticsRepository), new RecordingAnalytics(world.Journal), world.Clock);
        restarted.Add(map);
        return map;
    }
}
