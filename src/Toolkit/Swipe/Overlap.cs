namespace Zerin.Toolkit;

/// <summary>How a swipe value behaves at its limits.</summary>
public enum Overlap
{
    /// <summary>No limits.</summary>
    Infinite = 0,

    /// <summary>Clamped to the limits.</summary>
    Fixed = 1,

    /// <summary>Wraps round within the limits.</summary>
    Loop = 2,

    /// <summary>May be pulled a little beyond either limit and springs back afterwards.</summary>
    Bounce = 3,
}
