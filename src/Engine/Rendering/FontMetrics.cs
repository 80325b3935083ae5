namespace Zerin.Engine.Rendering;

/// <summary>
/// The vertical measures of a font in its own pixels, from the top of a line: where capital letters begin and where
/// they stand (the baseline).
/// </summary>
public readonly record struct FontMetrics(float LineHeight, float CapTop, float Baseline)
{
    /// <summary>Measures that treat the whole line as letters, for a font whose glyphs cannot be read.</summary>
    public static FontMetrics WholeLine(float lineHeight) => new(lineHeight, 0f, lineHeight);
}
