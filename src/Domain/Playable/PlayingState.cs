namespace Game.Domain;

/// <summary>Where a playable field is in the life of one attempt.</summary>
public enum PlayingState
{
    Init = 0,
    Loaded = 1,
    Playing = 2,
    GameOver = 3,
    Clear = 4,
}
