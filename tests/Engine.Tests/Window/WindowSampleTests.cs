/*
 * Checks the window sample by its last frame and its printed lines. The first test to need them
 * starts the child process through WindowSampleRun.Shared; the rest reuse that result and one
 * decoded picture, so tests must only read them. Tests take points or rectangles from
 * SampleGeometry, sample the screenshot there and compare colour channels with thresholds that
 * leave room for lighting and blending. Positions are in pixels with y growing upwards from the
 * lower-left corner, as for SampleScene.DragTarget.
 */
using System.Numerics;
using Zerin.Engine.WindowSample;

namespace Zerin.Engine.Tests.Window;

/// <summary>
/// Runs the sample in a real window and reads its last frame: every check compares pixels with where the engine's
/// camera maths (run headless with the same script) puts the objects.
/// </summary>
public sealed class WindowSampleTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case; an instance field
    /// would decode the PNG again each time.
    /// </summary>
    private static Picture? picture;

    private static WindowSampleRun Run
    {
        get
        {
            // The exit code is checked here rather than in one test, so a failed run stops
            // whatever reads it and shows the child's output instead of a puzzling pixel mismatch.
            var run = WindowSampleRun.Shared;
            Assert.True(run.ExitCode == 0, "The sample failed (" + run.ExitCode + "):\n" + run.Output + "\n" + run.Errors);
            return run;
        }
    }

    private static Picture Shot => picture ??= new Picture(Run.PicturePath);

    private static SampleGeometry Geometry => SampleGeometry.Shared;

    [WindowFact]
    public void The_screenshot_has_the_window_size()
    {
        Assert.Equal(SampleScene.Width, Shot.Width);
        Assert.Equal(SampleScene.Height, Shot.Height);
        Assert.Contains("screen " + SampleScene.Width + "x" + SampleScene.Height, Run.Output);
    }

    [WindowFact]
    public void Only_the_block_behind_the_camera_is_skipped()
    {
        // Every other block, reflection, label and sprite of the sample is in view of the camera that shows its layer;
        // the picture tests below find them drawn.
        Assert.Contains("skipped 1", Run.Output);
    }

    [WindowTheory]
    [InlineData("green block", "g")]
    [InlineData("orange block", "r")]
    [InlineData("dragged blue block", "b")]
    [InlineData("reflection of the green block", "g")]
    public void Blocks_are_drawn_where_the_camera_projects_them(string what, string dominant)
    {
        var point = what switch
        {
            "green block" => Geometry.Green,
            "orange block" => Geometry.Orange,
            "dragged blue block" => Geometry.Blue,
            _ => Geometry.GreenReflection,
        };
        var c = Shot.Mean(point);
        // Pairs the dominant channel with the larger of the other two, so hue counts more than
        // brightness. Unlit orange (1, 0.5, 0) leads by 0.5; asking for 0.1 leaves room for
        // shading and for the floor over the reflection.
        var (main, others) = dominant switch
        {
            "r" => (c.R, MathF.Max(c.G, c.B)),
            "g" => (c.G, MathF.Max(c.R, c.B)),
            _ => (c.B, MathF.Max(c.R, c.G)),
        };
        Assert.True(main > others + 0.1f, what + " at " + point + " is " + c);
    }

    [WindowFact]
    public void The_drag_moved_the_block_under_the_pointer_and_left_the_floor_where_it_was()
    {
        VectorAssert.Near(SampleScene.DragTarget, Geometry.Blue, 0.5f);
        // The bared floor is itself slightly blue: its colour (0.5, 0.55, 0.6) leads by 0.05, the
        // block's (0.2, 0.4, 1) by 0.6. The limit of 0.25 lies between the two.
        var left = Shot.Mean(Geometry.BlueStart);
        Assert.False(left.B > MathF.Max(left.R, left.G) + 0.25f, "the start point still shows the block: " + left);
        // Both sides print three decimals in the invariant culture, so the headless run and the
        // window run must agree on the block's final x and z to that precision.
        Assert.Contains(FormattableString.Invariant($"blue {Geometry.BluePosition.X:F3} {Geometry.BluePosition.Z:F3}"), Run.Output);
    }

    [WindowFact]
    public void The_reflection_is_dimmer_than_the_block_and_tinted_over_the_floor()
    {
        var block = Shot.Mean(Geometry.Green);
        var reflection = Shot.Mean(Geometry.GreenReflection);
        // The same height on screen but 90 pixels to the right, to read floor without reflection.
        // Green must then rise from floor to reflection to block by more than 0.05 each time.
        var floor = Shot.Mean(new Vector2(Geometry.GreenReflection.X + 90f, Geometry.GreenReflection.Y));
        Assert.True(reflection.G < block.G - 0.05f, "reflection " + reflection + " block " + block);
        Assert.True(reflection.G > floor.G + 0.05f, "reflection " + reflection + " floor " + floor);
    }

    [WindowFact]
    public void The_world_label_is_drawn_around_its_projection()
    {
        var around = new RectF(Geometry.Label.X - 120f, Geometry.Label.Y - 25f, 240f, 50f);
        var yellow = Shot.Count(around, c => c.R > 0.8f && c.G > 0.7f && c.B < 0.35f);
        Assert.True(yellow > 300, "yellow pixels around the label: " + yellow);
        // This box ends 30 pixels under the first one (Y - 55 against Y - 25), so yellow here
        // means text drawn too low or too large.
        var below = new RectF(Geometry.Label.X - 120f, Geometry.Label.Y - 95f, 240f, 40f);
        Assert.Equal(0, Shot.Count(below, c => c.R > 0.8f && c.G > 0.7f && c.B < 0.35f));
    }

    [WindowFact]
    public void The_screen_label_is_drawn_at_the_top_left_and_nowhere_else()
    {
        var label = new RectF(Geometry.HandText.X, Geometry.HandText.Y - 70f, 100f, 70f);
        var white = Shot.Count(label, IsWhite);
        Assert.True(white > 150, "white pixels in the hand text: " + white);
        Assert.Equal(0, Shot.Count(new RectF(SampleScene.Width - 150f, SampleScene.Height - 80f, 150f, 80f), IsWhite));
    }

    [WindowTheory]
    [InlineData("sprite", "upper left", true)]
    [InlineData("sprite", "upper right", false)]
    [InlineData("sprite", "lower left", false)]
    [InlineData("textured mesh", "upper left", true)]
    [InlineData("textured mesh", "upper right", false)]
    [InlineData("textured mesh", "lower left", false)]
    public void Textures_show_the_right_way_up(string on, string cell, bool red)
    {
        // Three cells are enough to catch a flip: mirroring the checker either way turns its
        // upper-left cell white.
        var sprite = on == "sprite";
        var point = cell switch
        {
            "upper left" => sprite ? Geometry.CheckerUpperLeft : Geometry.PosterUpperLeft,
            "upper right" => sprite ? Geometry.CheckerUpperRight : Geometry.PosterUpperRight,
            _ => sprite ? Geometry.CheckerLowerLeft : Geometry.PosterLowerLeft,
        };
        var c = Shot.Mean(point, 1);
        Assert.True(red ? c.R > 0.9f && c.G < 0.1f && c.B < 0.1f : IsWhite(c), on + ": " + cell + " cell is " + c);
    }

    [WindowFact]
    public void A_value_from_the_previous_renderers_block_does_not_leak_into_the_next()
    {
        // These seeds let the first sample set both ends. A stripe leaking from the orange block
        // would widen the spread in green.
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var p in Geometry.PlainFront)
        {
            var g = Shot.Mean(p, 1).G;
            min = MathF.Min(min, g);
            max = MathF.Max(max, g);
        }
        Assert.True(max - min < 0.05f, "the plain block's front face runs from " + min + " to " + max);
        // A face drawn black would have no spread and pass the check above, so the level is
        // checked too.
        Assert.True(min > 0.25f, "the plain block's colour is missing: " + min);
    }

    [WindowFact]
    public void The_face_turned_to_the_light_is_brighter_than_the_one_turned_away()
    {
        var top = Shot.Mean(Geometry.GreenTop);
        var front = Shot.Mean(Geometry.GreenFront);
        Assert.True(top.G > front.G + 0.2f, "top " + top + " front " + front);
    }

    [WindowFact]
    public void The_screen_image_lies_under_the_screen_text()
    {
        var rect = Geometry.HandBackground;
        var background = Shot.Count(rect, c => Near(SampleScene.HandBackgroundColor, c));
        var white = Shot.Count(rect, IsWhite);
        // The image must keep over half of its 112 × 88 = 9856 pixels, so more than 4928, while
        // the white count shows that the text is not hidden behind it.
        Assert.True(background > rect.Width * rect.Height * 0.5f, "background pixels " + background);
        Assert.True(white > 150, "text pixels over the background " + white);
    }

    [WindowFact]
    public void The_camera_clears_to_its_background_colour()
    {
        var corner = Shot.At(SampleScene.Width - 3, SampleScene.Height - 3);
        var expected = SampleScene.Background;
        Assert.True(
            MathF.Abs(corner.R - expected.R) < 0.01f && MathF.Abs(corner.G - expected.G) < 0.01f && MathF.Abs(corner.B - expected.B) < 0.01f,
            "corner " + corner);
    }

    [WindowFact]
    public void A_later_orthographic_camera_clears_and_draws_only_its_viewport_and_layer()
    {
        var inset = Geometry.InsetRect;
        // The viewport (0.75, 0, 0.25, 0.25) on a 640 × 480 screen gives x = 480 and width 160,
        // within both limits.
        Assert.True(inset.X > 400f && inset.Width < 200f, "inset " + inset);
        var corner = Shot.Mean(new Vector2(inset.X + 4f, inset.Y + 4f), 1);
        Assert.True(Near(SampleScene.InsetBackground, corner), "inset corner " + corner);
        var outside = Shot.Mean(new Vector2(inset.X - 6f, inset.Y + 4f), 1);
        Assert.False(Near(SampleScene.InsetBackground, outside), "left of the inset " + outside);

        Assert.True(inset.Contains(Geometry.MagentaInInset));
        Assert.True(IsMagenta(Shot.Mean(Geometry.MagentaInInset)), "magenta block in the inset: " + Shot.Mean(Geometry.MagentaInInset));
        // The point where the main camera would show the block if its culling mask let the layer
        // through.
        Assert.False(IsMagenta(Shot.Mean(Geometry.MagentaInMain)), "the main camera drew the inset's layer: " + Shot.Mean(Geometry.MagentaInMain));
    }

    [WindowFact]
    public void Sound_plays_on_whichever_device_there_is()
    {
        Assert.True(Geometry.ToneWasPlaying);
        // Either device word is accepted, so a machine without sound hardware can pass too; only
        // the playing state is fixed.
        Assert.Matches("audio (real|silent) playing True", Run.Output);
    }

    private static bool IsMagenta(Color c) => c.R > 0.4f && c.B > 0.4f && c.G < 0.15f;

    private static bool Near(Color expected, Color actual) =>
        MathF.Abs(actual.R - expected.R) < 0.02f && MathF.Abs(actual.G - expected.G) < 0.02f && MathF.Abs(actual.B - expected.B) < 0.02f;

    private static bool IsWhite(Color c) => c.R > 0.95f && c.G > 0.95f && c.B > 0.95f;
}
