namespace Zerin.Engine;

/// <summary>The kind of value a named shader property holds.</summary>
public enum ShaderPropertyKind
{
    Float = 0,
    Vector = 1,
    Color = 2,
    Texture = 3,
}
