using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    internal override bool HasFrameCallbacks => false;

    public Mesh? Mesh { get; set; }
}
