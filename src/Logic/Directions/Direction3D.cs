namespace Zerin.Logic;

/// <summary>The six faces of a cube as a bit set, two bits per axis, right-handed.</summary>
[Flags]
public enum Direction3D
{
    None = 0,
    Right = 1,
    PosX = Right,
    Left = 2,
    NegX = Left,
    Up = 4,
    PosY = Up,
    Down = 8,
    NegY = Down,
    Forward = 16,
    PosZ = Forward,
    Back = 32,
    NegZ = Back,
    X = Right | Left,
    Y = Up | Down,
    Z = Forward | Back,
}
