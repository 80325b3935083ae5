using Zerin.View;

namespace Game.View;

/// <summary>
/// A line under the launch logo while start-up waits for the sign-in longer than a moment: a remote that is slow or
/// silent then shows as such instead of as a logo that does not go.
/// </summary>
public sealed class ConnectingNotice : BaseBehaviour
{
    public const string Message = "Connecting...";

    /// <summary>A sign-in over before this never shows the line, so a fast one does not flash it.</summary>
    public float ShowAfterSeconds { get; set; } = 0.5f;

    public ScreenText? Text { get; set; }

    /// <summary>Whether the sign-in is under way; the start-up routine's own flag when not set.</summary>
    public Func<bool>? IsSigningIn { get; set; }

    public bool IsShown => Text is { IsDestroyed: false } text && text.Text.Length > 0;

    private float waited;

    protected override void Awake()
    {
        SetShown(false);
    }

    protected override void Update()
    {
        var signingIn = IsSigningIn?.Invoke() ?? ApplicationView.Instance?.IsSigningIn ?? false;
        waited = signingIn ? waited + Time.UnscaledDeltaTime : 0f;
        SetShown(signingIn && waited >= ShowAfterSeconds);
    }

    private void SetShown(bool shown)
    {
        if (Text is { IsDestroyed: false } text)
        {
            text.Text = shown ? Message : string.Empty;
        }
    }
}
