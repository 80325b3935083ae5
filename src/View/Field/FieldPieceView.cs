using System.Numerics;
using Zerin.View;

namespace Game.View;

/// <summary>
/// A view of something that stands in a field cell, a block or an enemy: it drops into its cell when a level
/// starts and rises out of it after a clear, with the effect marks that hold the game logic meanwhile.
/// </summary>
public abstract class FieldPieceView : BaseBehaviour
{
    public const string AppearInKey = "AppearIn";
    public const string DisappearOutKey = "DisappearOut";

    /// <summary>The node that moves in the drop and the rise; the view's own node when not set.</summary>
    public Transform? BaseTransform { get; set; }

    public static EffectParameterContainer EffectParameterContainer => FieldEnvironment.EffectParameterContainer;

    public abstract void SetVisible(bool f);

    public void DisappearOut()
    {
        var effects = EffectParameterContainer;
        effects.MarkAsEffectPlaying(this, DisappearOutKey, true);
        var node = BaseTransform ?? Transform;
        node.TweenLocalMoveBy(node.LocalRotation.Rotate(new Vector3(0f, effects.BlockDisappearLength, 0f)), effects.BlockDisappearDuration)
            .OnComplete(() =>
            {
                SetVisible(false);
                effects.MarkAsEffectPlaying(this, DisappearOutKey, false);
            })
            .SetLink(this);
    }

    // A piece taken away in the middle of its sinking (its field replaced, as the editor does after a test play's clear)
    // plays it no more: its mark goes with it, or the puzzle would wait for it for ever.
    protected override void OnDestroy()
    {
        if (FieldEnvironment.TryGetEffectParameterContainer(out var effects) && effects.IsEffectPlaying(this, DisappearOutKey))
        {
            effects.MarkAsEffectPlaying(this, DisappearOutKey, false);
        }
        base.OnDestroy();
    }

    /// <summary>Drops the piece <paramref name="length"/> down into its cell; it shows from the next frame on.</summary>
    protected async Task RunAppear(string key, float length, float duration)
    {
        var effects = EffectParameterContainer;
        effects.MarkAsEffectPlaying(this, key, true);
        var node = BaseTransform ?? Transform;
        var up = node.LocalRotation.Rotate(new Vector3(0f, length, 0f));
        node.LocalPosition += up;
        node.TweenLocalMoveBy(-up, duration).SetLink(this);
        try
        {
            await FrameTasks.NextFrame(DestroyCancellationToken);
            SetVisible(true);
        }
        finally
        {
            effects.MarkAsEffectPlaying(this, key, false);
        }
    }

    protected async Task DisappearAfterClear()
    {
        await FrameTasks.Delay(EffectParameterContainer.GameClearToDisappearOutBlockWaitDuration, cancellationToken: DestroyCancellationToken);
        DisappearOut();
    }
}
