/*
 * Computes the launch logo pixel by pixel, with no image file. Create lays out three
 * parallelograms around one centre and asks InParallelogram which of them holds each pixel, then
 * passes the face colour through BlendBall, so the ball covers whatever lies beneath it. Pixels
 * outside every shape stay clear. Each call repeats the work and returns a new texture.
 */
using System.Numerics;

namespace Game.View;

/// <summary>Draws the launch logo, a block with a bent path on its top and the ball on it, seen from above at an angle.</summary>
public static class LaunchLogo
{
    public const int Size = 256;

    public static readonly Color Top = new(0.98f, 0.93f, 0.82f);
    public static readonly Color Left = new(0.93f, 0.62f, 0.32f);
    public static readonly Color Right = new(0.80f, 0.45f, 0.22f);
    public static readonly Color Path = new(0.36f, 0.30f, 0.26f);
    public static readonly Color Ball = new(0.30f, 0.55f, 0.95f);

    public static Texture2D Create()
    {
        var pixels = new byte[Size * Size * 4];
        // Image rows count from the top here. The top face is a rhombus around c, the two side faces hang below it.
        var c = new Vector2(Size / 2f, Size * 0.42f);
        const float s = 100f;
        // The factors 0.866 and 0.5 are the cosine and sine of 30 degrees, so each rhombus edge is
        // 100 pixels long. The side faces end at 107.52 + 50 + 95 = 252.52, just inside the 256
        // rows; a larger s would cut them off.
        var w = s * 0.866f;
        var h = s * 0.5f;
        var top = c + new Vector2(0f, -h);
        var right = c + new Vector2(w, 0f);
        var bottom = c + new Vector2(0f, h);
        var left = c + new Vector2(-w, 0f);
        var down = new Vector2(0f, s * 0.95f);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var colour = Color.Clear;
                if (InParallelogram(p, top, right - top, left - top, out var u, out var v))
                {
                    colour = Top;
                    // Here u runs from the top corner to the right and v to the left. Starting at
                    // 0.38, which is 0.5 - 0.12, makes the two strips overlap in a full square at
                    // the centre, so the bend has no notch.
                    var alongU = MathF.Abs(v - 0.5f) < 0.12f && u > 0.38f;
                    var alongV = MathF.Abs(u - 0.5f) < 0.12f && v > 0.38f;
                    if (alongU || alongV)
                    {
                        colour = Path;
                    }
                }
                else if (InParallelogram(p, left, bottom - left, down, out _, out _))
                {
                    colour = Left;
                }
                else if (InParallelogram(p, bottom, right - bottom, down, out _, out _))
                {
                    colour = Right;
                }
                colour = BlendBall(p, c + new Vector2(0f, -22f), colour);
                // Four bytes per pixel, row by row: x = 2, y = 1 starts at (256 + 2) * 4 = 1032.
                var i = ((y * Size) + x) * 4;
                pixels[i] = (byte)(colour.R * 255f);
                pixels[i + 1] = (byte)(colour.G * 255f);
                pixels[i + 2] = (byte)(colour.B * 255f);
                pixels[i + 3] = (byte)(colour.A * 255f);
            }
        }
        return new Texture2D(Size, Size, pixels) { Name = "Logo", Smooth = true };
    }

    private static Color BlendBall(Vector2 p, Vector2 centre, Color under)
    {
        var ballCentre = centre;
        var d = Vector2.Distance(p, ballCentre);
        const float r = 24f;
        if (d > r)
        {
            return under;
        }
        // A light from the upper left: brighter towards it.
        var shade = 0.75f + (0.25f * Math.Clamp(1f - (Vector2.Distance(p, ballCentre + new Vector2(-8f, -8f)) / r), 0f, 1f));
        return new Color(Ball.R * shade, Ball.G * shade, Ball.B * shade);
    }

    private static bool InParallelogram(Vector2 p, Vector2 origin, Vector2 a, Vector2 b, out float u, out float v)
    {
        // Solves p - origin = u * a + v * b by Cramer's rule. For the logo's centre on the top
        // face, det is 8660 and both u and v come out as 0.5.
        var det = (a.X * b.Y) - (a.Y * b.X);
        var d = p - origin;
        u = ((d.X * b.Y) - (d.Y * b.X)) / det;
        v = ((a.X * d.Y) - (a.Y * d.X)) / det;
        return u is >= 0f and <= 1f && v is >= 0f and <= 1f;
    }
}
