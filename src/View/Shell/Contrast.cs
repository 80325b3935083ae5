namespace Game.View;

/// <summary>How well a text stands out from what is behind it: the ratio of the two colours' relative luminances.</summary>
public static class Contrast
{
    /// <summary>The least ratio a text of the game keeps against its background (the usual rule for body text).</summary>
    public const float Minimum = 4.5f;

    /// <summary>From 1 (the same lightness) to 21 (black on white), whichever colour is the lighter.</summary>
    public static float Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The relative luminance of a colour given in sRGB: its channels made linear and weighted as the eye sees them.</summary>
    public static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    private static float Linear(float channel)
    {
        var v = Math.Clamp(channel, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
