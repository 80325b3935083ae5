using System.Numerics;

namespace Zerin.Toolkit;

/// <summary>The vertex and triangle-index arrays of a mesh before it is handed to the engine.</summary>
public sealed record MeshArrays(Vector3[] Vertices, int[] Indexes);
