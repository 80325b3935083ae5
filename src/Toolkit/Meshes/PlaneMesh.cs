namespace Zerin.Toolkit;

/// <summary>Marks an object whose mesh is a generated plane.</summary>
public sealed class PlaneMesh : Component
{
}
