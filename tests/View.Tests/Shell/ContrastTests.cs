/*
 * Checks the contrast calculation on known colour pairs, then holds the game's own text colours to
 * the minimum it sets. The text pairs come from the scene values and are passed to the theory by
 * their label alone, so a failure names the pair. Each background is first blended over the map's
 * background colour, then dimmed where it lies on a lit block.
 */
namespace Game.View.Tests.Shell;

public sealed class ContrastTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1f)]
    // White on the light blue the group buttons had: too faint to read with ease.
    [InlineData(1f, 1f, 1f, 0.38f, 0.60f, 0.95f, 2.9f)]
    public void The_ratio_is_that_of_the_relative_luminances(float r1, float g1, float b1, float r2, float g2, float b2, float expected)
    {
        // Both sides are rounded to one decimal before they are compared.
        Assert.Equal(expected, Contrast.Ratio(new Color(r1, g1, b1), new Color(r2, g2, b2)), 1);
    }

    public static TheoryData<string> Pairs()
    {
        var data = new TheoryData<string>();
        foreach (var pair in SceneValues.TextPairs)
        {
            data.Add(pair.Where);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_text_stands_out_from_its_background(string where)
    {
        // Single fails if two pairs share a label, so each label must be unique.
        var (_, text, background, onBlock) = SceneValues.TextPairs.Single(p => p.Where == where);
        // A see-through plate shows the dark night of the map through it.
        var behind = Over(background, SceneValues.MapBackground);
        // Text on a block must hold at the dimmest face light as well as at full light. The light
        // scales the background only.
        float[] lights = onBlock ? [SceneValues.LeastFaceLight, 1f] : [1f];
        foreach (var light in lights)
        {
            var lit = new Color(behind.R * light, behind.G * light, behind.B * light);
            var ratio = Contrast.Ratio(text, lit);
            Assert.True(ratio >= Contrast.Minimum, $"{where}: {ratio:F2} to 1 at {light:P0} light");
        }
    }

    /// <summary>
    /// Blends by the top colour's alpha and ignores that of the colour under it: 0.2 at alpha 0.75
    /// over 0.6 gives 0.15 + 0.15 = 0.3.
    /// </summary>
    private static Color Over(Color top, Color under) =>
        new(Mix(top.R, under.R, top.A), Mix(top.G, under.G, top.A), Mix(top.B, under.B, top.A));

    private static float Mix(float a, float b, float t) => (a * t) + (b * (1f - t));
}
