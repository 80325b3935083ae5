/*
 * Plays through a whole campaign step against a fake world and checks the result in four places:
 * the live game objects, the user file, the remote store and a second process. The steps build on
 * one another: sign-in supplies the user id for storage, clearing the level yields the bonus
 * blocks, dragging them opens the way to the next level, and opening that level saves the state
 * that is uploaded and then found by the child process. RunFreshStart launches that child on the
 * same data directory and returns its JSON report.
 */
using System.Diagnostics;
using System.Text.Json;
using Cubeway.Tests.Support;
using Cubeway.UseCase.Tests.Support;
using Game.Application;
using Game.Domain;
using Game.UseCase;
using Master;
using R3;
using Zerin.Logic;
using Zerin.Remote;

namespace Cubeway.UseCase.Tests.Campaign;

/// <summary>
/// The first level of a three-level map played from a fresh installation to a clear, headless, and a
/// fresh start of the game in a new process that finds the same progress.
/// </summary>
[Collection(ProcessWideGame.Name)]
public sealed class CampaignTests : IDisposable
{
    /// <summary>
    /// Longer than the 30 seconds after which the child gives up on a single start-up step, so a
    /// stuck step can end with the child's own error message before it is killed from here.
    /// </summary>
    private static readonly TimeSpan ChildGiveUpAfter = TimeSpan.FromSeconds(90);

    private readonly GameWorld world = new(TestLevels.ThreeLevelMap("M"));
    /// <summary>
    /// This function is static and outlives the test, so it is saved before the game starts and put
    /// back in Dispose.
    /// </summary>
    private readonly Func<string?>? savedUserIdFunc = Database.GetUserIdFunc;

    public void Dispose()
    {
        Database.GetUserIdFunc = savedUserIdFunc;
        world.Dispose();
    }

    [Fact]
    public async Task The_first_level_cleared_earns_its_bonus_blocks_and_a_fresh_start_finds_the_progress()
    {
        // Start-up as the shell does it, without a window.
        var userId = await world.SignIn();
        Assert.False(string.IsNullOrEmpty(userId));
        // Storage gets the user data and the user id as functions, so the upload later on sends
        // the data as it is then and not as it was at start-up.
        var storage = new NetworkStorage(
            new Database(world.Remote, world.Frames),
            world.Clock,
            static () => MemoryDatabaseInstaller.UserHelper.GetRawData(),
            () => world.UserAuth.Auth.GetUserId());
        // The work depends on frames going by, so the pump advances the fake frames while the task
        // runs; simply awaiting the task could wait for ever.
        Assert.True(await FramePump.Run(world.Frames, storage.Initialize()));
        LocalStorage.Instance.Initialize();
        var map = world.Map;
        Assert.Equal("M", map.LoadFirstField().Id);
        map.StartAtLastPlayedOrFirst();
        Assert.Equal(new Index3(1, 1, 0), map.PlayableField!.Ball!.FieldIndex);

        var added = new List<PlacedBlock>();
        // Subscribed before the level is played, because the blocks are announced in the course of
        // the clear and the list must catch them.
        using var addedSubscription = map.OnClearBlockAdded.Subscribe(added.Add);

        // The level opened from the map and played to a clear through the puzzle.
        map.PlayLevel("M-1");
        Assert.Equal(["entered M-1"], world.Journal);
        PuzzlePlay.ClearBridge(world.Puzzle);
        Assert.Equal(PlayingState.Clear, world.Puzzle.PlayableField!.State);

        var levelRecord = GameInstaller.LevelClearRepository.Load("M-1");
        // Played once, cleared once, with two moves as the best result. The map record below
        // repeats the two moves and adds a flag for each of the two bonuses.
        Assert.Equal(("M-1", 1, 1, 2), (levelRecord.LevelId, levelRecord.PlayNum, levelRecord.ClearNum, levelRecord.ClearMinHand));
        var mapRecord = GameInstaller.MapLevelClearRepository.Load(("M", "M-1"));
        Assert.Equal((true, true, 2), (mapRecord.ClearBonusGotten, mapRecord.ClearUnderMinHandBonusGotten, mapRecord.MinHand));
        // Three levels with two bonuses each make six to earn. The first level has earned both,
        // hence 2 / 6.
        Assert.Equal(2f / 6, map.CalculateClearRate());

        var expectedBonus = new[] { (new Index3(2, 4, 0), MapBonusBlock.BonusReason.Clear), (new Index3(2, 3, 0), MapBonusBlock.BonusReason.MinHand) };
        Assert.Equal(expectedBonus, added.Select(Bonus));
        // The blocks must already be in the stored user copy of the map, at the same places and in
        // the same order as announced, before the map field shows them.
        Assert.Equal(expectedBonus, GameInstaller.LevelRepository.Load("user_map_M").Blocks.Where(IsBonus).Select(Bonus));

        // Back on the map: the new blocks appear, the player drags them into the gap before the next level and
        // the ball walks there; opening that level stores the layout and the level as the last played one.
        foreach (var placed in added)
        {
            map.MapField!.GenerateBlock(placed);
        }

        var mapField = map.PlayableField!;
        // The two blocks fill x = 2 and x = 3 in the row y = 1, where the ball stands at x = 1.
        // That joins the path up to the next level at x = 6.
        Drag(mapField, new Index3(2, 4, 0), new Index2(2, 1));
        Drag(mapField, new Index3(2, 3, 0), new Index2(3, 1));
        // Reachability follows from the layout alone: the far block is reported before the ball
        // has moved.
        Assert.Equal(new Index3(6, 1, 0), map.GetMaxReachableBlock()?.FieldIndex);
        map.RunBallForceTo(Direction.Right);
        // The loop ends when the ball's turn is over. The limit of 600 frames keeps a ball that
        // does not stop from hanging the test; the position check below then decides.
        for (var frame = 0; frame < 600 && mapField.Turn == PuzzleTurn.Ball; frame++)
        {
            map.Update(PuzzlePlay.Frame);
        }

        Assert.Equal(new Index3(6, 1, 0), mapField.Ball!.FieldIndex);
        map.PlayLevel("M-2");
        Assert.Equal(["entered M-1", "entered M-2"], world.Journal);
        var dragged = new[] { (new Index3(2, 1, 0), MapBonusBlock.BonusReason.Clear), (new Index3(3, 1, 0), MapBonusBlock.BonusReason.MinHand) };

        // The user file alone, as the next start will read it, holds all of it.
        var userFile = File.ReadAllBytes(world.UserFile);
        // Each commit wrote only the tables it changed anew; the file is still what encoding the whole database gives.
        Assert.Equal(MemoryDatabaseInstaller.UserReader.ToDatabaseBuilder().Build(), userFile);
        // Opens a separate database from the file's bytes, so the checks that follow cannot be
        // satisfied by state that exists only in the running game.
        var stored = new MemoryDatabase(userFile);
        Assert.True(stored.LevelClearDataTable.TryFindByLevelId("M-1", out var storedLevel));
        Assert.Equal(2, storedLevel!.ClearMinHand);
        Assert.True(stored.MapLevelClearDataTable.TryFindByMapIdAndLevelId(("M", "M-1"), out var storedMap));
        Assert.True(storedMap!.ClearUnderMinHandBonusGotten);
        Assert.True(stored.LevelDataTable.TryFindById("user_map_M", out var storedUserMap));
        // The bonus blocks must be stored where they were dragged to, not where they first
        // appeared.
        Assert.Equal(dragged, storedUserMap!.Blocks.Where(IsBonus).Select(Bonus));
        Assert.True(stored.PlayStatisticsDataTable.TryFindByUserId(userId!, out var storedStatistics));
        Assert.Equal("M-2", storedStatistics!.LastPlayedLevelId);

        // The next map entry uploads the user file.
        var now = world.Clock.GetUtcNow().ToUnixTimeSeconds();
        Assert.True(await FramePump.Run(world.Frames, storage.SaveUserData()));
        var remotePath = "user/" + userId + "/clearData/" + now;
        Assert.Equal(Convert.ToBase64String(userFile), await RemoteString(remotePath));
        // Errors that escaped into a stream handler would not fail the test by themselves, so they
        // are checked here, before the child process starts.
        Assert.Empty(world.UnhandledErrors);

        // A fresh start in a new process on the same data directory.
        var report = await RunFreshStart();

        Assert.Equal(userId, report.GetProperty("UserId").GetString());
        Assert.True(report.GetProperty("RemoteReady").GetBoolean());
        Assert.Equal("M", report.GetProperty("MapId").GetString());
        Assert.Equal("M-2", report.GetProperty("LastPlayedLevelId").GetString());
        Assert.Equal("M-2", report.GetProperty("BallLevelId").GetString());
        // The child moves no ball, so finding it at (6, 1, 0) means it was placed at the last
        // played level, M-2, on start-up.
        Assert.Equal([6, 1, 0], report.GetProperty("BallAt").EnumerateArray().Select(value => value.GetInt32()));
        Assert.Equal([6, 1, 0], report.GetProperty("MaxReachableAt").EnumerateArray().Select(value => value.GetInt32()));
        Assert.Equal("Right", report.GetProperty("BallHeading").GetString());
        Assert.Equal(2f / 6, report.GetProperty("ClearRate").GetSingle());
        Assert.Equal(
            ["M-1 True True 2"],
            report.GetProperty("Records").EnumerateArray().Select(record =>
                record.GetProperty("LevelId").GetString() + " " + record.GetProperty("ClearBonusGotten").GetBoolean() + " "
                + record.GetProperty("ClearUnderMinHandBonusGotten").GetBoolean() + " " + record.GetProperty("MinHand").GetInt32()));
        Assert.Equal(
            ["2 1 0 Clear", "3 1 0 MinHand"],
            report.GetProperty("BonusBlocks").EnumerateArray().Select(bonus =>
                string.Join(' ', bonus.GetProperty("At").EnumerateArray().Select(value => value.GetInt32())) + " " + bonus.GetProperty("Reason").GetString()));

        // Its first map entry uploads again: the upload time lives only in memory.
        Assert.True(report.GetProperty("Uploaded").GetBoolean());
        // The path takes its time from the child's report, since the child does not run on this
        // test's fake clock. The user file is read again as well, because the child worked on the
        // same file.
        var childPath = "user/" + userId + "/clearData/" + report.GetProperty("UploadedAt").GetInt32();
        Assert.Equal(Convert.ToBase64String(File.ReadAllBytes(world.UserFile)), await RemoteString(childPath));
    }

    /// <summary>
    /// A block has to be grabbed before it can be moved. If either step is refused, the assert
    /// prints the field as text, so the blocked cell can be seen.
    /// </summary>
    private static void Drag(IPlayableField field, Index3 from, Index2 to)
    {
        var block = field.GetBlockAt(from)!;
        Assert.True(field.TryGrabBlock(block), FieldText.Render(field));
        Assert.True(field.MoveBlock(block, to), FieldText.Render(field));
    }

    // The remote node holds one JSON string.
    private async Task<string?> RemoteString(string path) =>
        await world.Remote.GetRawJsonValueAsync(path) is { } json ? JsonSerializer.Deserialize<string>(json) : null;

    private static bool IsBonus(PlacedBlock block) => block.Block is MapBonusBlock;

    /// <summary>
    /// The cast throws for a block of another kind, so lists of mixed blocks go through IsBonus
    /// first. The list of announced blocks is passed unfiltered, which also proves that it holds
    /// nothing but bonus blocks.
    /// </summary>
    private static (Index3 At, MapBonusBlock.BonusReason Reason) Bonus(PlacedBlock block) =>
        (block.FieldIndex, ((MapBonusBlock)block.Block).Reason);

    private async Task<JsonElement> RunFreshStart()
    {
        // The child reads its master data from a resources folder on disk, so the bytes this world
        // uses are written there. Both processes then play the same levels.
        var resources = world.Directory["resources"];
        Directory.CreateDirectory(Path.Combine(resources, "MasterData"));
        await File.WriteAllBytesAsync(Path.Combine(resources, "MasterData", "master.bytes"), world.MasterBytes);

        var childDll = Path.Combine(AppContext.BaseDirectory, "Game.UseCase.Campaign.dll");
        // The .NET command line sets this variable to the host it runs on, so the child uses the
        // same one. When it is missing or empty, "dotnet" is looked up on the path.
        var host = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet ? dotnet : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(childDll);
        // The data directory is the link between the two processes: through it the child finds the
        // user file this test has just written.
        start.Environment[ApplicationPaths.DataDirectoryVariable] = world.Directory.Path;
        start.Environment[ApplicationPaths.ResourcesDirectoryVariable] = resources;

        using var process = Process.Start(start)!;
        // Both streams are read from the start, before waiting for the exit. A child that filled
        // an unread pipe would block on writing and not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var giveUp = new CancellationTokenSource(ChildGiveUpAfter);
        try
        {
            await process.WaitForExitAsync(giveUp.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the whole tree closes the child's end of the pipes, so the read of the error
            // text awaited below can finish.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the fresh start did not end; its errors: " + await errors);
        }

        var text = await output;
        var errorText = await errors;
        // Checked before parsing, so that a crashed child is reported with its own output and not
        // as a missing JSON line.
        Assert.True(process.ExitCode == 0, "the fresh start failed with " + process.ExitCode + ":\n" + errorText + "\n" + text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The log shares the output; a start that went well logs no warning and no error.
        Assert.True(errorText.Length == 0 && !lines.Any(line => line.StartsWith("[error]", StringComparison.Ordinal) || line.StartsWith("[warning]", StringComparison.Ordinal)), text + errorText);
        // Log lines come before the report on the same output, so the last line that opens with a
        // brace is taken.
        var reportLine = lines.Last(line => line.StartsWith('{'));
        // Clone detaches the element from its document, so the caller can keep using it after this
        // method returns.
        return JsonDocument.Parse(reportLine).RootElement.Clone();
    }
}
