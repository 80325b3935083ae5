using Game.Domain;

namespace Game.UseCase;

/// <summary>A map's field as it was just loaded, with the map and the player's clear records of that moment.</summary>
public readonly record struct MapFieldData(IPlayableField? Field, IMapData? Map, IReadOnlyList<IMapLevelClearData> ClearDataList)
{
    public bool IsValid() => Field is not null;
}
