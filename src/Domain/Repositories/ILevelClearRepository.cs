namespace Game.Domain;

/// <summary>The player's clear and miss records, one per level.</summary>
public interface ILevelClearRepository : IMemoryDatabaseAccessor<ILevelClearData, string>
{
    bool SaveAsCleared(string levelId, int hands);

    bool SaveAsMissed(string levelId);
}
