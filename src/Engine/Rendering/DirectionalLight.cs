using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Rendering;

/// <summary>A light from infinitely far away, shining along its object's forward direction; the drawing side reads it.</summary>
public sealed class DirectionalLight : Component
{
    internal override bool HasFrameCallbacks => false;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Ambient light added everywhere the light does not reach.</summary>
    public Color AmbientColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    public float ShadowStrength { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;
}
