namespace Game.Domain;

/// <summary>One level in its place on a world map: how it opens and what its clears pay.</summary>
public class MapLevelData : IMapLevelData
{
    public string? LevelId { get; set; }

    /// <summary>Stored with the map; the order of the map's levels decides, not this id.</summary>
    public string? PrevLevelId { get; set; }

    /// <summary>Empty path cells before this level, each filled by one earned bonus block.</summary>
    public int NeedPointFromPrevLevel { get; set; }

    public int PointOnClear { get; set; }

    /// <summary>The target number of hands; 0 when the level has none.</summary>
    public int MinHand { get; set; }

    public int PointOnClearMinHand { get; set; }

    /// <summary>1 colours the level's scenery as an enemy level, 2 hides the run button; anything else is plain.</summary>
    public int ViewType { get; set; }

    public MapLevelData()
    {
    }

    public MapLevelData(
        string? levelId,
        string? prevLevelId,
        int needPointFromPrevLevel,
        int pointOnClear,
        int minHand,
        int pointOnClearMinHand,
        int viewType)
    {
        LevelId = levelId;
        PrevLevelId = prevLevelId;
        NeedPointFromPrevLevel = needPointFromPrevLevel;
        PointOnClear = pointOnClear;
        MinHand = minHand;
        PointOnClearMinHand = pointOnClearMinHand;
        ViewType = viewType;
    }
}
