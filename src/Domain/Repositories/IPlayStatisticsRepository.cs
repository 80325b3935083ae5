namespace Game.Domain;

/// <summary>The per-user play statistics.</summary>
public interface IPlayStatisticsRepository : IMemoryDatabaseAccessor<IPlayStatisticsData, string>
{
}
