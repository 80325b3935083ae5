namespace Zerin.Engine.Rendering;

/// <summary>How a material's fragments combine with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Replaces the colour and writes depth; drawn first, front to back.</summary>
    Opaque = 0,

    /// <summary>Alpha blending without depth writes; drawn after opaque objects, back to front.</summary>
    Transparent = 1,

    /// <summary>Adds the colour scaled by alpha, without depth writes; sorted with transparent objects.</summary>
    Additive = 2,
}
