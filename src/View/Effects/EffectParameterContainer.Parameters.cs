/*
 * Holds the adjustable timing and distance values for presentation effects as mutable state on the
 * same component instance that tracks which effects are playing. Each settable property reads and
 * writes one private field directly, with no range check and no change event, so a reader sees
 * whatever was stored last and a caller must supply a value that makes sense for its effect. The
 * one exception is the ripple's total time, which has no field and is worked out on each read from
 * the per-block time. These values and the playing marks do not affect each other: clearing the
 * marks leaves every value here as it was.
 */
namespace Game.View;

/// <summary>Timing and distance parameters of the scene's presentation effects.</summary>
public sealed partial class EffectParameterContainer
{
    /// <summary>
    /// The initializers run for each new instance, so these defaults hold until a setter replaces
    /// them, and a change on one instance does not reach another.
    /// </summary>
    private float screenExitDuration = 1f;
    private float fadeInDuration = 0.5f;
    private float fadeOutDuration = 0.5f;
    private float waitForMapToPuzzleTransitionDuration = 1f;
    private float waitForShowBlockDuration = 0.5f;
    private float waitForShowBallDuration = 0.5f;
    private float waitForShowBallAtMapDuration = 0.5f;
    /// <summary>
    /// This wait and the playable wait below both start at 3.5 but are stored apart; changing one
    /// does not move the other.
    /// </summary>
    private float waitForShowButtonBlockDuration = 3.5f;
    private float waitForPlayableDuration = 3.5f;
    /// <summary>
    /// Duration and length are independent, so changing one alone alters their ratio: 6 over 1.5
    /// gives 4 by default, while a duration of 3 with the same length gives 2.
    /// </summary>
    private float blockAppearDuration = 1.5f;
    private float blockAppearLength = 6f;
    /// <summary>
    /// The map has its own pair with the same starting values as the pair above. Tuning one pair
    /// leaves the other alone, so a change meant for both must be made twice.
    /// </summary>
    private float blockAppearDurationInMap = 1.5f;
    private float blockAppearLengthInMap = 6f;
    private float ballAppearDuration = 1.5f;
    private float ballAppearLength = 6f;
    private float ballAppearToTextureWaitDuration = 0.5f;
    /// <summary>
    /// A whole number, unlike the float settings around it; a fractional factor would need a change
    /// of type in both the field and its property.
    /// </summary>
    private int ballSpeedCoefInMap = 3;
    /// <summary>
    /// The three game-clear waits start in rising order, 1.5, 2 and 3, but nothing here keeps them
    /// in that order when one is set.
    /// </summary>
    private float gameClearToDisappearOutBallWaitDuration = 1.5f;
    private float gameClearToDisappearOutBlockWaitDuration = 2f;
    private float gameClearToTransitionWaitDuration = 3f;
    private float optimumOfferDuration = 5f;
    private float optimumHandPreviewDuration = 1f;
    private float blockDisappearDuration = 1.5f;
    private float blockDisappearLength = 6f;
    /// <summary>
    /// The ball's default ratio of length to duration is 6 over 1 when disappearing, against 6 over
    /// 1.5 when appearing, so the two are not mirror images.
    /// </summary>
    private float ballDisappearDuration = 1f;
    private float ballDisappearLength = 6f;
    private float outFieldCycle = 16f;
    private float outFieldUpdateInterval = 0.1f;
    private float enemyAttackAfterShakeInterval = 0.2f;
    private float enemyAttackJumpInterval = 1f;
    private float enemyAttackJumpHeight = 2f;
    private float shockWaveStartInterval = 0.8f;
    private float rippleStartInterval = 0.6f;
    /// <summary>
    /// The only field here that feeds a derived value: RippleDuration multiplies it by 6, so the
    /// default 0.2 gives 1.2, and 0.5 would give 3.
    /// </summary>
    private float rippleProceedDurationPerBlock = 0.2f;
    private float rippleVanishInterval = 0.8f;
    private float enemyAttackReturnInterval = 0.5f;
    private float blockRemoveInterval = 0.3f;

    public float ScreenExitDuration
    {
        get => screenExitDuration;
        set => screenExitDuration = value;
    }

    public float FadeInDuration
    {
        get => fadeInDuration;
        set => fadeInDuration = value;
    }

    public float FadeOutDuration
    {
        get => fadeOutDuration;
        set => fadeOutDuration = value;
    }

    public float WaitForMapToPuzzleTransitionDuration
    {
        get => waitForMapToPuzzleTransitionDuration;
        set => waitForMapToPuzzleTransitionDuration = value;
    }

    public float WaitForShowBlockDuration
    {
        get => waitForShowBlockDuration;
        set => waitForShowBlockDuration = value;
    }

    public float WaitForShowBallDuration
    {
        get => waitForShowBallDuration;
        set => waitForShowBallDuration = value;
    }

    public float WaitForShowBallAtMapDuration
    {
        get => waitForShowBallAtMapDuration;
        set => waitForShowBallAtMapDuration = value;
    }

    public float WaitForShowButtonBlockDuration
    {
        get => waitForShowButtonBlockDuration;
        set => waitForShowButtonBlockDuration = value;
    }

    public float WaitForPlayableDuration
    {
        get => waitForPlayableDuration;
        set => waitForPlayableDuration = value;
    }

    public float BlockAppearDuration
    {
        get => blockAppearDuration;
        set => blockAppearDuration = value;
    }

    public float BlockAppearLength
    {
        get => blockAppearLength;
        set => blockAppearLength = value;
    }

    public float BlockAppearDurationInMap
    {
        get => blockAppearDurationInMap;
        set => blockAppearDurationInMap = value;
    }

    public float BlockAppearLengthInMap
    {
        get => blockAppearLengthInMap;
        set => blockAppearLengthInMap = value;
    }

    public float BallAppearDuration
    {
        get => ballAppearDuration;
        set => ballAppearDuration = value;
    }

    public float BallAppearLength
    {
        get => ballAppearLength;
        set => ballAppearLength = value;
    }

    public float BallAppearToTextureWaitDuration
    {
        get => ballAppearToTextureWaitDuration;
        set => ballAppearToTextureWaitDuration = value;
    }

    /// <summary>
    /// Takes an int, so a caller holding a float has to convert it explicitly and decide how to
    /// round.
    /// </summary>
    public int BallSpeedCoefInMap
    {
        get => ballSpeedCoefInMap;
        set => ballSpeedCoefInMap = value;
    }

    public float GameClearToDisappearOutBallWaitDuration
    {
        get => gameClearToDisappearOutBallWaitDuration;
        set => gameClearToDisappearOutBallWaitDuration = value;
    }

    public float GameClearToDisappearOutBlockWaitDuration
    {
        get => gameClearToDisappearOutBlockWaitDuration;
        set => gameClearToDisappearOutBlockWaitDuration = value;
    }

    public float GameClearToTransitionWaitDuration
    {
        get => gameClearToTransitionWaitDuration;
        set => gameClearToTransitionWaitDuration = value;
    }

    /// <summary>How much longer the clear screen stays when it offers the best line, so the player can take it.</summary>
    public float OptimumOfferDuration
    {
        get => optimumOfferDuration;
        set => optimumOfferDuration = value;
    }

    /// <summary>How long the best line played for show marks each hand before it is made.</summary>
    public float OptimumHandPreviewDuration
    {
        get => optimumHandPreviewDuration;
        set => optimumHandPreviewDuration = value;
    }

    public float BlockDisappearDuration
    {
        get => blockDisappearDuration;
        set => blockDisappearDuration = value;
    }

    public float BlockDisappearLength
    {
        get => blockDisappearLength;
        set => blockDisappearLength = value;
    }

    public float BallDisappearDuration
    {
        get => ballDisappearDuration;
        set => ballDisappearDuration = value;
    }

    public float BallDisappearLength
    {
        get => ballDisappearLength;
        set => ballDisappearLength = value;
    }

    public float OutFieldCycle
    {
        get => outFieldCycle;
        set => outFieldCycle = value;
    }

    public float OutFieldUpdateInterval
    {
        get => outFieldUpdateInterval;
        set => outFieldUpdateInterval = value;
    }

    public float EnemyAttackAfterShakeInterval
    {
        get => enemyAttackAfterShakeInterval;
        set => enemyAttackAfterShakeInterval = value;
    }

    public float EnemyAttackJumpInterval
    {
        get => enemyAttackJumpInterval;
        set => enemyAttackJumpInterval = value;
    }

    public float EnemyAttackJumpHeight
    {
        get => enemyAttackJumpHeight;
        set => enemyAttackJumpHeight = value;
    }

    public float ShockWaveStartInterval
    {
        get => shockWaveStartInterval;
        set => shockWaveStartInterval = value;
    }

    /// <summary>
    /// Kept out of RippleDuration, which covers only the crossing itself; code that needs the time
    /// including this interval must add it.
    /// </summary>
    public float RippleStartInterval
    {
        get => rippleStartInterval;
        set => rippleStartInterval = value;
    }

    /// <summary>
    /// Setting this also changes what RippleDuration returns from the next read on, since that
    /// product is not cached. A total copied out earlier keeps its old value, and zero or a
    /// negative number carries straight through to the product.
    /// </summary>
    public float RippleProceedDurationPerBlock
    {
        get => rippleProceedDurationPerBlock;
        set => rippleProceedDurationPerBlock = value;
    }

    /// <summary>
    /// Not part of RippleDuration either, so changing it leaves the computed crossing time as it
    /// is.
    /// </summary>
    public float RippleVanishInterval
    {
        get => rippleVanishInterval;
        set => rippleVanishInterval = value;
    }

    public float EnemyAttackReturnInterval
    {
        get => enemyAttackReturnInterval;
        set => enemyAttackReturnInterval = value;
    }

    public float BlockRemoveInterval
    {
        get => blockRemoveInterval;
        set => blockRemoveInterval = value;
    }

    /// <summary>Time the shock wave takes to cross the widest field.</summary>
    public float RippleDuration => 6f * rippleProceedDurationPerBlock;
}
