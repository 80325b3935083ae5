namespace Game.UseCase;

public enum BannerKind
{
    /// <summary>The level's name as the level opens.</summary>
    Entry,

    /// <summary>The ball reached the goal.</summary>
    Clear,

    /// <summary>The ball fell off the way.</summary>
    Fell,

    /// <summary>An enemy shot the ball.</summary>
    Shot,
}
