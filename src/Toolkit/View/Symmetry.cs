namespace Zerin.View;

/// <summary>The kinds of mirror of a <see cref="SymmetryConstraint"/>.</summary>
public enum Symmetry
{
    Point = 0,
    Line = 1,
    Plane = 2,
}
