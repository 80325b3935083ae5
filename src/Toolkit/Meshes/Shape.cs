namespace Zerin.Toolkit;

/// <summary>The kinds of mesh that <see cref="MeshCreateHelper"/> can build.</summary>
public enum Shape
{
    Free = 0,
    Plane = 1,
    Cube = 2,
    Circle = 3,
    Sphere = 4,
    Cylinder = 5,
    Capsule = 6,
}
