/*
 * Checks the picture PlateTexture.Create draws by sampling single pixels of one 140 by 100 plate,
 * which is made once and read by all the tests.
 */
namespace Game.View.Tests.Buttons;

public sealed class PlateTextureTests
{
    private const int Width = 140;
    private const int Height = 100;

    private static readonly Texture2D Plate = PlateTexture.Create(Width, Height);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(Width - 1, 0)]
    [InlineData(0, Height - 1)]
    [InlineData(Width - 1, Height - 1)]
    public void The_corners_are_rounded_off(int x, int y) => Assert.Equal(0f, Plate.GetPixel(x, y).A, 2);

    [Fact]
    public void The_face_is_solid_and_light_so_a_tint_colours_it()
    {
        var face = Plate.GetPixel(Width / 2, Height / 2);

        Assert.Equal(1f, face.A, 2);
        Assert.True(face.R > 0.85f, $"face {face}");
    }

    [Fact]
    public void The_upper_rim_catches_the_light_and_the_lower_one_is_in_shade()
    {
        // Rows of the image run from the top, as it is drawn.
        var upper = Plate.GetPixel(Width / 2, 7);
        // Height - 8 is row 92, as far from the last row (99) as row 7 is from the first, so the
        // two rims are compared at equal depth in the same column.
        var lower = Plate.GetPixel(Width / 2, Height - 8);
        var edge = Plate.GetPixel(Width / 2, 1);

        Assert.True(upper.R > lower.R + 0.05f, $"upper rim {upper}, lower rim {lower}");
        Assert.True(edge.R < lower.R, $"outline {edge} should be darker than the shaded rim {lower}");
    }
}
