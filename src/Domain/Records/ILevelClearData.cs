namespace Game.Domain;

/// <summary>Read-only view of the player's record for one level.</summary>
public interface ILevelClearData
{
    string? LevelId { get; }

    int PlayNum { get; }

    int ClearNum { get; }

    int ClearMinHand { get; }

    bool Cleared { get; }
}
