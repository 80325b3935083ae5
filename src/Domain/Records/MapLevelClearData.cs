namespace Game.Domain;

/// <summary>The player's record for one level of one map: which bonuses were earned and the fewest hands.</summary>
public class MapLevelClearData : IMapLevelClearData
{
    public string? MapId { get; set; }

    public string? LevelId { get; set; }

    /// <summary>The map level's clear points have been paid out.</summary>
    public bool ClearBonusGotten { get; set; }

    /// <summary>The map level's points for a clear within its hand target have been paid out.</summary>
    public bool ClearUnderMinHandBonusGotten { get; set; }

    /// <summary>Fewest hands recorded; values below 1 mean none.</summary>
    public int MinHand { get; set; }

    public MapLevelClearData()
    {
        MapId = string.Empty;
        LevelId = string.Empty;
        MinHand = -1;
    }

    public MapLevelClearData(
        string? mapId,
        string? levelId,
        bool clearBonusGotten,
        bool clearUnderMinHandBonusGotten,
        int minHand)
    {
        MapId = mapId;
        LevelId = levelId;
        ClearBonusGotten = clearBonusGotten;
        ClearUnderMinHandBonusGotten = clearUnderMinHandBonusGotten;
        MinHand = minHand;
    }
}
