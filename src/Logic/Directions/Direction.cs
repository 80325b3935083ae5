namespace Zerin.Logic;

/// <summary>The sides of a grid cell seen from above, as a bit set in counter-clockwise order.</summary>
[Flags]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1069:Enums values should not be duplicated", Justification = "Kept: Center is the same empty set as None, named for a cell's middle, where the ball turns.")]
public enum Direction : ushort
{
    None = 0,
    Center = 0,
    Up = 1,
    Left = 2,
    Down = 4,
    Right = 8,
    Vertical = Up | Down,
    Horizontal = Left | Right,
    Cross = Up | Left | Down | Right,
}
