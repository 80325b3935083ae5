using Zerin.View;

namespace Game.View;

/// <summary>The scrolling licence page: opens at the top of its text, scrolls by wheel or drag, closes by its button (or the back key).</summary>
public sealed class TitleInfoView : BaseBehaviour, ITitleInfoView, IDragHandler
{
    private Action? onHidden;

    public GameObject? View { get; set; }

    /// <summary>The scrolled text; its anchored y is how far the page has scrolled.</summary>
    public RectLayout? ScrollContent { get; set; }

    /// <summary>Pixels a wheel step scrolls, before the canvas's scale.</summary>
    public float WheelStep { get; set; } = 40f;

    /// <summary>How far the text may scroll, in pixels before the canvas's scale.</summary>
    public float ScrollLength { get; set; }

    public bool IsShown => View is { ActiveSelf: true };

    public void Show(Action? onHidden)
    {
        if (ScrollContent is not null)
        {
            ScrollContent.AnchoredPosition = ScrollContent.AnchoredPosition with { Y = 0f };
        }
        View?.SetActive(true);
        this.onHidden = onHidden;
    }

    public void Hide()
    {
        View?.SetActive(false);
        var callback = onHidden;
        onHidden = null;
        callback?.Invoke();
    }

    public void Scroll(float pixels)
    {
        if (ScrollContent is null)
        {
            return;
        }
        var y = Math.Clamp(ScrollContent.AnchoredPosition.Y + pixels, 0f, Math.Max(0f, ScrollLength));
        ScrollContent.AnchoredPosition = ScrollContent.AnchoredPosition with { Y = y };
    }

    public void OnDrag(PointerEventData data)
    {
        var scale = ScrollContent?.Canvas?.ScaleFactor ?? 1f;
        Scroll(data.Delta.Y / Math.Max(0.01f, scale));
    }

    protected override void Start() => Hide();

    protected override void Update()
    {
        if (!IsShown)
        {
            return;
        }
        var wheel = Input.WheelDelta;
        if (wheel != 0f)
        {
            Scroll(-wheel * WheelStep);
        }
    }

}
