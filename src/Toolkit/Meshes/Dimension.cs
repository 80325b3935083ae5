namespace Zerin.Toolkit;

/// <summary>An axis direction of the scene's frame (x right, y up, z forward).</summary>
public enum Dimension
{
    X = 0,
    Y = 1,
    Z = 2,
    NegX = 3,
    NegY = 4,
    NegZ = 5,
}
