namespace Game.View;

/// <summary>
/// Takes a field piece's presenter out of the scene once: its object is destroyed when what it waits for (its effects
/// playing out, a pause) is over, and every later request is ignored.
/// </summary>
public sealed class PresenterRemoval
{
    private bool started;

    /// <param name="presenter">The presenter whose object goes; its destruction also cancels the wait.</param>
    /// <param name="wait">What the object stays for; without it the object goes at once.</param>
    /// <param name="beforeDestroy">What is done once the wait is over, just before the object goes.</param>
    public void Start(Component presenter, Func<CancellationToken, FrameWait>? wait, Action? beforeDestroy = null)
    {
        ArgumentNullException.ThrowIfNull(presenter);
        if (started)
        {
            return;
        }
        started = true;
        Run(presenter, wait, beforeDestroy).Forget();
    }

    private static async Task Run(Component presenter, Func<CancellationToken, FrameWait>? wait, Action? beforeDestroy)
    {
        if (wait is not null)
        {
            await wait(presenter.DestroyCancellationToken);
        }
        beforeDestroy?.Invoke();
        GameObject.Destroy(presenter.GameObject);
    }
}
