namespace Game.Domain;

/// <summary>The per-user play statistics, with the last played level open to change.</summary>
public interface IPlayStatisticsData
{
    string? UserId { get; }

    string? LastPlayedLevelId { get; set; }
}
