namespace Zerin.View;

/// <summary>How the corners of a procedural button are rounded.</summary>
public enum ModifierType
{
    /// <summary>Each corner has its own radius.</summary>
    Free = 0,

    /// <summary>The two corners of one edge are rounded.</summary>
    OnlyOneEdge = 1,

    /// <summary>The short sides are fully round.</summary>
    Round = 2,

    /// <summary>Every corner has the same radius.</summary>
    Uniform = 3,
}
