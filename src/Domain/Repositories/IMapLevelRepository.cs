namespace Game.Domain;

/// <summary>The levels in their places on the maps, from the packaged data; read-only at run time.</summary>
public interface IMapLevelRepository : IMemoryDatabaseAccessor<IMapLevelData, string>
{
}
