namespace Game.Domain;

/// <summary>Which corners of a dragged block hit a closed cell, and whether its step was shortened.</summary>
[Flags]
public enum ExtrudeReason
{
    None = 0,
    LT = 1,
    LB = 2,
    RT = 4,
    RB = 8,
    MaxLength = 16,
}
