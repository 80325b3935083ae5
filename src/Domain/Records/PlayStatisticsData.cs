/*
 * Pairs a user id fixed at construction with a last played level that can be replaced later.
 */
namespace Game.Domain;

/// <summary>Per-user play statistics: where the player last played.</summary>
public class PlayStatisticsData : IPlayStatisticsData
{
    public string? UserId { get; }

    public string? LastPlayedLevelId { get; set; }

    /// <summary>
    /// Leaves UserId null, with no setter to fill it.
    /// </summary>
    public PlayStatisticsData()
    {
        LastPlayedLevelId = string.Empty;
    }

    public PlayStatisticsData(string? userId, string? lastPlayedLevelId)
    {
        UserId = userId;
        LastPlayedLevelId = lastPlayedLevelId;
    }
}
