using Zerin.View;

namespace Game.View;

/// <summary>Asks before the game closes: the quit button or Enter quits, the stay button or Escape goes back.</summary>
public sealed class QuitDialog : BaseBehaviour
{
    public GameObject? View { get; set; }

    public ScreenButton? QuitButton { get; set; }

    public ScreenButton? StayButton { get; set; }

    /// <summary>What quitting does (the window host's quit).</summary>
    public Action? Quit { get; set; }

    public bool IsShown => View is { ActiveSelf: true };

    /// <summary>The frame the dialog opened in; the key that opened it must not also answer it.</summary>
    private long openedFrame = -1;

    public void Show()
    {
        View?.SetActive(true);
        openedFrame = Time.FrameCount;
    }

    public void Hide() => View?.SetActive(false);

    public void Confirm()
    {
        Hide();
        Quit?.Invoke();
    }

    protected override void Start() => Hide();

    protected override void Update()
    {
        if (!IsShown || Time.FrameCount == openedFrame)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            Confirm();
        }
    }
}
