namespace Game.Domain;

/// <summary>What happened to the block that the ball ran into.</summary>
public enum BlockAction
{
    None = 0,
    Kicked = 1,
    Bricked = 2,
}
