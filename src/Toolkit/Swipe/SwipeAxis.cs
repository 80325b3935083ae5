namespace Zerin.Toolkit;

/// <summary>The screen axis whose pointer travel drives a swipe value.</summary>
public enum SwipeAxis
{
    Horizontal = 0,
    Vertical = 1,
}
