namespace Zerin.Engine.Rendering;

/// <summary>The kind of value a named shader property holds.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Kept: the kinds of a property are named after the values they hold, as the shader sources name them.")]
public enum ShaderPropertyKind
{
    Float = 0,
    Vector = 1,
    Color = 2,
    Texture = 3,
}
