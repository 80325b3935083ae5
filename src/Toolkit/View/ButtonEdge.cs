namespace Zerin.View;

/// <summary>An edge of a rectangle.</summary>
public enum ButtonEdge
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
}
