namespace Zerin.Engine.Tweens;

/// <summary>The running tweens of one frame loop, advanced once a frame in the tween phase.</summary>
public sealed partial class TweenRunner
{
    /// <summary>Tweens started and not yet ended or killed; for the leak checks of tests.</summary>
    public int ActiveCount => 0;

    internal void Advance(double scaledDelta, double unscaledDelta)
    {
    }

    public void KillAll()
    {
    }
}
