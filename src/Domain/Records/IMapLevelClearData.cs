namespace Game.Domain;

/// <summary>Read-only view of the player's record for one level of one map.</summary>
public interface IMapLevelClearData
{
    string? MapId { get; }

    string? LevelId { get; }

    bool ClearBonusGotten { get; }

    bool ClearUnderMinHandBonusGotten { get; }

    int MinHand { get; }
}
