namespace Game.Domain;

/// <summary>Read-only view of the hand target of a level on a map.</summary>
public interface IMapLevelData
{
    int MinHand { get; }

    int PointOnClearMinHand { get; }
}
