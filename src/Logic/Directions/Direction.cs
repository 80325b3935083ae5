namespace Zerin.Logic;

/// <summary>The sides of a grid cell seen from above, as a bit set in counter-clockwise order.</summary>
[Flags]
#pragma warning disable CA1028 // the sides are stored in 16 bits by design
public enum Direction : ushort
#pragma warning restore CA1028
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
