namespace Game.Domain;

/// <summary>What the ball does when it reaches the exit edge of its block.</summary>
public enum BallAction
{
    None = 0,
    Out = 1,
    Drop = 2,
    Go = 3,
    Bounce = 4,
    BounceUpper = 5,
}
