/*
 * Turns pointer events into a click stream and a colour change. Pressing and releasing only
 * repaint the image; the separate click event, or a direct call to Click, notifies the subscribers
 * of OnClicked.
 */
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>A flat button on a screen canvas: its rectangle takes the click, its image darkens while pressed.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed class ScreenButton : BaseBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly Subject<Unit> subjectClicked = new();

    public ScreenImage? Image { get; set; }

    /// <summary>
    /// Setting this after Start shows only at the next repaint, such as a pointer release.
    /// </summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>
    /// Replaces the image's colour instead of multiplying it, so a tinted button turns grey when
    /// pressed unless this is set too.
    /// </summary>
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);

    public Observable<Unit> OnClicked => subjectClicked;

    public void Click() => subjectClicked.OnNext(Unit.Default);

    public void OnPointerDown(PointerEventData data) => Paint(PressedColor);

    public void OnPointerUp(PointerEventData data) => Paint(NormalColor);

    public void OnPointerClick(PointerEventData data) => Click();

    protected override void Start() => Paint(NormalColor);

    protected override void OnDestroy() => subjectClicked.Dispose();

    private void Paint(Color colour)
    {
        if (Image is not null)
        {
            Image.Color = colour;
        }
    }
}
