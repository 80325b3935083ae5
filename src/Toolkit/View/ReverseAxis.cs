namespace Zerin.View;

/// <summary>The local axis whose scale a mirror image negates.</summary>
public enum ReverseAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
