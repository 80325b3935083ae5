namespace Zerin.View;

/// <summary>Fits its object's rectangle to the part of the screen that nothing covers.</summary>
public sealed class CanvasSafeAreaAdjuster : BaseBehaviour
{
    /// <summary>Sets the rectangle's anchors to the safe area as fractions of the screen.</summary>
    public void Adjust()
    {
        var layout = GetComponent<RectLayout>();
        if (layout is null)
        {
            return;
        }
        var area = Screen.SafeArea;
        var screen = new System.Numerics.Vector2(Screen.Width, Screen.Height);
        layout.AnchorMin = area.Min / screen;
        layout.AnchorMax = area.Max / screen;
    }

    protected override void Awake()
    {
        base.Awake();
        Adjust();
    }
}
