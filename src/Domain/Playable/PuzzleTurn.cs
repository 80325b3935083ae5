namespace Game.Domain;

/// <summary>Whose turn it is: the ball rolls one block, the player moves blocks.</summary>
public enum PuzzleTurn
{
    Ball = 0,
    Operation = 1,
}
