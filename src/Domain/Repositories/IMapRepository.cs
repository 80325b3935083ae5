namespace Game.Domain;

/// <summary>The world maps of the packaged data; read-only at run time.</summary>
public interface IMapRepository : IMemoryDatabaseAccessor<IMapData, string>
{
}
