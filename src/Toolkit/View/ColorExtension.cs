/*
 * Copies a colour with its alpha replaced, unclamped; the argument stays unchanged.
 */
namespace Zerin.View;

/// <summary>Colour helpers.</summary>
public static class ColorExtension
{
    public static Color WithA(Color color, float a) => color with { A = a };
}
