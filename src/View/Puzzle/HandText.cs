/*
 * Switches the hand counter on after a delay or at once, and sets its text and background tint.
 * Show starts ShowLater and keeps its token source in pendingShow; a later Show, SetVisible or the
 * object's destruction cancels that wait through CancelPendingShow, so at most one wait is
 * pending.
 */
using Zerin.View;

namespace Game.View;

/// <summary>The label that counts the hands played, over a background that turns gray after a game over.</summary>
public sealed class HandText : BaseBehaviour, IHandText
{
    public static readonly Color DarkColor = SceneValues.HandPlateDarkColor;

    private TextRenderer? text;
    private SpriteRenderer? background;
    private float showDelayDuration = 0.5f;
    private bool visible;
    private CancellationTokenSource? pendingShow;

    public TextRenderer? Text
    {
        get => text;
        set => text = value;
    }

    public SpriteRenderer? Background
    {
        get => background;
        set => background = value;
    }

    /// <summary>
    /// Read when Show is called, so a change does not affect a wait already running.
    /// </summary>
    public float ShowDelayDuration
    {
        get => showDelayDuration;
        set => showDelayDuration = value;
    }

    /// <summary>
    /// Stays as it was during the delay and changes only in Apply.
    /// </summary>
    public bool Visible => visible;

    /// <summary>Shows the counter after <see cref="ShowDelayDuration"/>.</summary>
    public void Show()
    {
        CancelPendingShow();
        var cancel = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        pendingShow = cancel;
        ShowLater(cancel).Forget();
    }

    public void Hide() => SetVisible(false);

    public void SetVisible(bool f)
    {
        // A show still waiting would otherwise bring the counter back after it was hidden (a retry during the delay).
        CancelPendingShow();
        Apply(f);
    }

    public void SetDark(bool f)
    {
        if (background is not null)
        {
            background.Color = f ? DarkColor : Color.White;
        }
    }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (this.text is not null)
        {
            this.text.Text = text;
        }
    }

    protected override void OnDestroy()
    {
        CancelPendingShow();
        base.OnDestroy();
    }

    private async Task ShowLater(CancellationTokenSource cancel)
    {
        try
        {
            await FrameTasks.Delay(showDelayDuration, cancellationToken: cancel.Token);
        }
        catch (OperationCanceledException)
        {
            // No disposal here: CancelPendingShow disposes the source it cancels.
            return;
        }
        // The wait ran out, so the source is released here and a later cancel finds nothing to
        // dispose twice.
        if (pendingShow == cancel)
        {
            pendingShow = null;
            cancel.Dispose();
        }
        Apply(true);
    }

    private void Apply(bool f)
    {
        // Only the label's object is switched, not the background; the flag is kept even with no
        // label set.
        text?.GameObject.SetActive(f);
        visible = f;
    }

    private void CancelPendingShow()
    {
        if (pendingShow is null)
        {
            return;
        }
        var cancel = pendingShow;
        // Cleared before Cancel, which may run callbacks before it returns; they then find no
        // pending show.
        pendingShow = null;
        cancel.Cancel();
        cancel.Dispose();
    }
}
