using System.Diagnostics;
using System.Text.Json;
using Game.Domain;
using Game.UseCase;
using R3;

// Usage: Game.UseCase.Campaign
// Starts the game as the shell does, without a window, in the data directory of CUBEWAY_DATA_DIR and with the
// master file under CUBEWAY_RESOURCES_DIR: sign-in, remote and local storage, the first map with the ball at
// the last played level, then the upload of the first map entry. Prints what it found as one JSON object.
var frames = new FakeFrameProvider();
ObservableSystem.DefaultFrameProvider = frames;

var userId = await Frames.Pump(frames, UserAuth.Instance.SignIn());
var remoteReady = await Frames.Pump(frames, NetworkStorage.Instance.Initialize());
LocalStorage.Instance.Initialize();
var map = Map.Instance;
map.LoadFirstFieldAndStart();
var uploaded = await Frames.Pump(frames, NetworkStorage.Instance.SaveUserData());

var field = map.PlayableField!;
var ball = field.Ball!;
UserAuth.Instance.GetPlayStatistics(out var statistics);
var reachable = map.GetMaxReachableBlock()?.FieldIndex;
var report = new CampaignReport(
    userId,
    remoteReady,
    map.LoadedData.Id,
    [ball.FieldIndex.x, ball.FieldIndex.y, ball.FieldIndex.z],
    (ball.BlockHereOnField?.Block as MapLevelBlock)?.LevelId,
    ball.OutDir.ToString(),
    statistics.LastPlayedLevelId,
    map.CalculateClearRate(),
    GameInstaller.MapLevelClearRepository.LoadMap(map.LoadedData.Id)
        .Select(record => new CampaignRecord(record.LevelId, record.ClearBonusGotten, record.ClearUnderMinHandBonusGotten, record.MinHand))
        .ToList(),
    field.GetAllBlocks
        .Where(block => block.Block is MapBonusBlock)
        .Select(block => new CampaignBonus([block.FieldIndex.x, block.FieldIndex.y, block.FieldIndex.z], ((MapBonusBlock)block.Block).Reason.ToString()))
        .ToList(),
    reachable is { } at ? [at.x, at.y, at.z] : null,
    uploaded,
    NetworkStorage.Instance.LastTimestamp);
Console.Out.WriteLine(JsonSerializer.Serialize(report));
return 0;

internal sealed record CampaignReport(
    string? UserId,
    bool RemoteReady,
    string MapId,
    int[] BallAt,
    string? BallLevelId,
    string BallHeading,
    string? LastPlayedLevelId,
    float ClearRate,
    List<CampaignRecord> Records,
    List<CampaignBonus> BonusBlocks,
    int[]? MaxReachableAt,
    bool Uploaded,
    int UploadedAt);

internal sealed record CampaignRecord(string? LevelId, bool ClearBonusGotten, bool ClearUnderMinHandBonusGotten, int MinHand);

internal sealed record CampaignBonus(int[] At, string Reason);

internal static class Frames
{
    // Only a safety net against a hung start; every wait here ends within a few frames.
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(30);

    /// <summary>Advances the frames, as the game loop would, until the task ends.</summary>
    public static async Task<T> Pump<T>(FakeFrameProvider frames, Task<T> task)
    {
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (clock.Elapsed > GiveUpAfter)
            {
                throw new TimeoutException("the start-up step did not end while frames advanced");
            }

            frames.Advance();
            await Task.Delay(1);
        }

        return await task;
    }
}
