using Game.Domain;

namespace Game.View;

/// <summary>The labels of the map's levels, made when the map is loaded.</summary>
public interface IMapFieldView
{
    void Init(IMapData mapData, IEnumerable<IMapLevelClearData> clearDataList);
}
