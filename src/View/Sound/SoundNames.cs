/*
 * Holds the sound names and groups them by how they are made. SoundLibrary accepts only names in
 * All, renders Main as looping music and passes the others to SoundEffects.Render.
 */
namespace Game.View.Sound;

/// <summary>The names under which the players look up the game's music and effects.</summary>
public static class SoundNames
{
    /// <summary>
    /// These must stay constants, because SoundEffects.Render uses them as switch patterns.
    /// </summary>
    public const string Main = "Main";
    public const string FadeIn = "FadeIn";
    public const string FadeOut = "FadeOut";
    public const string NextLevel = "NextLevel";
    public const string Clear = "Clear";
    public const string BallKilled = "BallKilled";
    public const string BallDropped = "BallDropped";
    public const string BlockVanished = "BlockVanished";
    public const string BlockGrabbed = "BlockGrabbed";
    public const string BlockPlaced = "BlockPlaced";
    public const string BlockPlaceCancelled = "BlockPlaceCancelled";
    public const string BlockKicked = "BlockKicked";
    public const string BlockBounded = "BlockBounded";
    public const string BlockBroken = "BlockBroken";
    public const string EnemyAttacked = "EnemyAttacked";
    public const string EnemyKilled = "EnemyKilled";
    public const string EnemyTouched = "EnemyTouched";
    public const string Click = "Click";

    public static IReadOnlyList<string> Music { get; } = [Main];

    /// <summary>
    /// A name listed here without an arm in SoundEffects.Render passes the library's check but
    /// throws when rendered.
    /// </summary>
    public static IReadOnlyList<string> Effects { get; } =
    [
        FadeIn, FadeOut, NextLevel, Clear, BallKilled, BallDropped, BlockVanished, BlockGrabbed, BlockPlaced,
        BlockPlaceCancelled, BlockKicked, BlockBounded, BlockBroken, EnemyAttacked, EnemyKilled, EnemyTouched, Click,
    ];

    /// <summary>
    /// Must stay below Music and Effects: static initialisers run in textual order, and spreading a
    /// list that is still null would throw.
    /// </summary>
    public static IReadOnlyList<string> All { get; } = [.. Music, .. Effects];
}
