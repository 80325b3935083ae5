namespace Zerin.Toolkit;

/// <summary>The settling motions of a swipe value, highest priority first.</summary>
public enum Adjuster
{
    Move = 0,
    Marker = 1,
    Bounce = 2,
    Inertia = 3,
}
