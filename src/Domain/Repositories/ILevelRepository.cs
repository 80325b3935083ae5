namespace Game.Domain;

/// <summary>The levels: the packaged ones and the player's own map levels.</summary>
public interface ILevelRepository : IMemoryDatabaseAccessor<ILevelData, string>
{
    void SaveAsUserMap((IMapLevelClearData? Old, IMapLevelClearData New) pair);
}
