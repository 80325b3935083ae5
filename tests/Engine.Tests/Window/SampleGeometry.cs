/*
 * Builds the sample scene in a headless host, plays its script for the full number of frames and
 * records where chosen objects lie on the screen. All the work happens in the private constructor,
 * which runs on the first use of Shared. The host is disposed when the constructor ends, so
 * results are copied into get-only properties and nothing needs the scene afterwards.
 */
using System.Numerics;
using Zerin.Engine.WindowSample;

namespace Zerin.Engine.Tests.Window;

/// <summary>The sample scene run headless with the same script: where its objects end up and where the camera projects them.</summary>
public sealed class SampleGeometry
{
    /// <summary>
    /// Lazy runs the scene once, even when several threads ask at the same time. If the constructor
    /// throws, the same exception is thrown again for later readers.
    /// </summary>
    private static readonly Lazy<SampleGeometry> shared = new(() => new SampleGeometry());

    private SampleGeometry()
    {
        // The host takes the sample's own width and height, because projected points depend on the
        // screen size.
        using var host = new HeadlessHost(SampleScene.Width, SampleScene.Height);
        var sample = SampleScene.Build(host.Scene);
        // Read the way the window host reads it.
        host.InputSource = sample.Script;
        // The script has to be in place before this call, and everything below has to be read
        // after it, since stepping moves the objects.
        host.Step(SampleScene.Frames);
        Green = Project(sample.Camera, sample.Green.Position);
        Orange = Project(sample.Camera, sample.Orange.Position);
        Blue = Project(sample.Camera, sample.Blue.Position);
        BlueStart = sample.Script.Start;
        GreenReflection = Project(sample.Camera, sample.GreenReflection.Position);
        Label = Project(sample.Camera, sample.Label.Position);
        // The same object is projected through both cameras, giving one point in the inset and one
        // in the main view.
        MagentaInInset = Project(sample.InsetCamera, sample.Magenta.Position);
        MagentaInMain = Project(sample.Camera, sample.Magenta.Position);
        InsetRect = sample.InsetCamera.PixelRect;
        var checker = sample.Checker.Transform;
        // A quarter of the size away from the centre on each axis is the middle of a quadrant,
        // well away from the edges.
        var quarter = sample.Checker.Size * 0.25f;
        CheckerUpperLeft = Project(sample.Camera, checker.TransformPoint(new Vector3(-quarter.X, quarter.Y, 0f)));
        CheckerUpperRight = Project(sample.Camera, checker.TransformPoint(new Vector3(quarter.X, quarter.Y, 0f)));
        CheckerLowerLeft = Project(sample.Camera, checker.TransformPoint(new Vector3(-quarter.X, -quarter.Y, 0f)));
        var poster = sample.Poster;
        PosterUpperLeft = Project(sample.Camera, poster.TransformPoint(new Vector3(-0.25f, 0.25f, 0f)));
        PosterUpperRight = Project(sample.Camera, poster.TransformPoint(new Vector3(0.25f, 0.25f, 0f)));
        PosterLowerLeft = Project(sample.Camera, poster.TransformPoint(new Vector3(-0.25f, -0.25f, 0f)));
        var green = sample.Green;
        GreenTop = Project(sample.Camera, green.TransformPoint(new Vector3(0f, 0.5f, 0f)));
        GreenFront = Project(sample.Camera, green.TransformPoint(new Vector3(0f, 0f, -0.5f)));
        HandBackground = sample.HandBackground.Rect;
        var plain = sample.Plain;
        var front = new Vector2[9];
        for (var i = 0; i < front.Length; i++)
        {
            // Nine points in steps of 0.7 / 8 = 0.0875 run from −0.35 to 0.35 in local height,
            // with i = 4 at the middle.
            front[i] = Project(sample.Camera, plain.TransformPoint(new Vector3(0f, -0.35f + (i * 0.7f / 8f), -0.5f)));
        }
        PlainFront = front;
        BluePosition = sample.Blue.Position;
        GreenReflectionPosition = sample.GreenReflection.Position;
        GreenReflectionScale = sample.GreenReflection.LocalScale;
        HandText = sample.HandText.Position;
        ToneWasPlaying = sample.Tone.IsPlaying;
    }

    public static SampleGeometry Shared => shared.Value;

    public Vector2 Green { get; }

    public Vector2 Orange { get; }

    public Vector2 Blue { get; }

    public Vector2 BlueStart { get; }

    public Vector2 GreenReflection { get; }

    public Vector2 Label { get; }

    public Vector2 MagentaInInset { get; }

    public Vector2 MagentaInMain { get; }

    public RectF InsetRect { get; }

    public Vector2 CheckerUpperLeft { get; }

    public Vector2 CheckerUpperRight { get; }

    public Vector2 CheckerLowerLeft { get; }

    public Vector2 PosterUpperLeft { get; }

    public Vector2 PosterUpperRight { get; }

    public Vector2 PosterLowerLeft { get; }

    public Vector2 GreenTop { get; }

    public Vector2 GreenFront { get; }

    public RectF HandBackground { get; }

    /// <summary>Points from the bottom to the top of the plain block's front face.</summary>
    public IReadOnlyList<Vector2> PlainFront { get; }

    public Vector3 BluePosition { get; }

    public Vector3 GreenReflectionPosition { get; }

    public Vector3 GreenReflectionScale { get; }

    public Vector2 HandText { get; }

    public bool ToneWasPlaying { get; }

    /// <summary>
    /// Keeps X and Y of the screen point and drops its third component.
    /// </summary>
    private static Vector2 Project(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
