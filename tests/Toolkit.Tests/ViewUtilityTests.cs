/*
 * Checks the view helpers of the toolkit against a headless scene: the symmetry constraint,
 * reflection probe, safe area, material fade, transform and layer extensions, conversions, and the
 * button defaults. A test builds its objects in the host's scene, acts either directly or by
 * advancing the host's frames, then reads back transforms, materials or flags. Mirror and Fader
 * build the wired-up objects that the symmetry and fade tests start from. Screen and
 * ApplicationPaths hold static state, so the tests that depend on them set their own values first.
 */
using System.Numerics;
using Game.Application;
using Zerin.Logic;
using Zerin.View;

namespace Zerin.Toolkit.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so objects made in one case's scene are not
/// found by another, and Dispose ends that case's host.
/// </summary>
public sealed class ViewUtilityTests : IDisposable
{
    /// <summary>
    /// A step of 1/64 second is exact in binary, so 0.25 seconds is 16 steps and 0.5 seconds is 32
    /// with no rounding drift. The fade tests rely on this when they expect a final alpha of
    /// exactly 0 or 1.
    /// </summary>
    private readonly HeadlessHost host = new(stepSeconds: 1d / 64d);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The plane passes through the origin with its normal along Z, so only z changes sign: (1, 2,
    /// 3) becomes (1, 2, -3). A reflection in Z keeps the turn about Z and reverses the turns about
    /// X and Y, which gives (-10, -20, 30), and the flipped handedness is carried by a z scale of
    /// -1.
    /// </summary>
    [Fact]
    public void A_plane_mirror_reflects_position_rotation_and_scale()
    {
        var (mirrored, target) = Mirror(Symmetry.Plane, Vector3.Zero);
        mirrored.MirrorNormal = Vector3.UnitZ;
        mirrored.ReverseAxis = ReverseAxis.Z;
        target.Position = new Vector3(1f, 2f, 3f);
        target.EulerAngles = new Vector3(10f, 20f, 30f);

        mirrored.ApplySymmetry();

        MeshCreatorTests.AssertNear(new Vector3(1f, 2f, -3f), mirrored.Transform.Position);
        AssertSameRotation(Rotations.Euler(-10f, -20f, 30f), mirrored.Transform.Rotation);
        Assert.Equal(new Vector3(1f, 1f, -1f), mirrored.Transform.LocalScale);
    }

    /// <summary>
    /// The chosen axis keeps its own angle and has its scale negated, while the other two angles
    /// are negated. For X, the angles (10, 20, 30) become (10, -20, -30) and the scale (2, 3, 4)
    /// becomes (-2, 3, 4). MirrorNormal stays at its default in all three cases, so the axis alone
    /// makes the difference.
    /// </summary>
    [Theory]
    [InlineData(ReverseAxis.X, 10f, -20f, -30f, -2f, 3f, 4f)]
    [InlineData(ReverseAxis.Y, -10f, 20f, -30f, 2f, -3f, 4f)]
    [InlineData(ReverseAxis.Z, -10f, -20f, 30f, 2f, 3f, -4f)]
    public void The_reversed_axis_picks_which_angles_and_which_scale_turn(ReverseAxis axis, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var (mirrored, target) = Mirror(Symmetry.Plane, Vector3.Zero);
        mirrored.ReverseAxis = axis;
        target.EulerAngles = new Vector3(10f, 20f, 30f);
        target.LocalScale = new Vector3(2f, 3f, 4f);

        mirrored.ApplySymmetry();

        AssertSameRotation(Rotations.Euler(ex, ey, ez), mirrored.Transform.Rotation);
        Assert.Equal(new Vector3(sx, sy, sz), mirrored.Transform.LocalScale);
    }

    /// <summary>
    /// Position is written before rotation is attempted, so the object has already moved when the
    /// exception leaves ApplySymmetry. The point at x = 1 sends x = 3 to 2 * 1 - 3 = -1.
    /// </summary>
    [Fact]
    public void A_point_mirror_places_the_object_and_then_refuses_the_rotation()
    {
        var (mirrored, target) = Mirror(Symmetry.Point, new Vector3(1f, 0f, 0f));
        target.Position = new Vector3(3f, 0f, 0f);

        Assert.Throws<NotImplementedException>(mirrored.ApplySymmetry);

        MeshCreatorTests.AssertNear(new Vector3(-1f, 0f, 0f), mirrored.Transform.Position);
    }

    /// <summary>
    /// A half turn about a line through the origin keeps the component along the line and negates
    /// the other two, so about X (1, 2, 3) becomes (1, -2, -3). The second case uses a direction of
    /// length 2 and still expects plain sign changes, so the length of MirrorDir must not scale the
    /// result. As with the point mirror, the position is in place before the exception.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, -2f, -3f)]
    [InlineData(0f, 2f, 0f, -1f, 2f, -3f)]
    public void A_line_mirror_turns_the_position_half_round_the_line(float dx, float dy, float dz, float x, float y, float z)
    {
        var (mirrored, target) = Mirror(Symmetry.Line, Vector3.Zero);
        mirrored.MirrorDir = new Vector3(dx, dy, dz);
        target.Position = new Vector3(1f, 2f, 3f);

        Assert.Throws<NotImplementedException>(mirrored.ApplySymmetry);

        MeshCreatorTests.AssertNear(new Vector3(x, y, z), mirrored.Transform.Position);
    }

    /// <summary>
    /// The cast yields a value with no matching member. The message names the position step, which
    /// shows that this step rejects the kind before rotation is reached, and it ends with the
    /// number because an undefined enum value prints as its digits.
    /// </summary>
    [Fact]
    public void A_mirror_kind_outside_the_enumeration_names_itself()
    {
        var (mirrored, _) = Mirror((Symmetry)5, Vector3.Zero);

        var error = Assert.Throws<NotImplementedException>(mirrored.ApplySymmetry);

        Assert.Equal("SymmetryPosition() が実装されていません. symmetry: 5", error.Message);
    }

    [Fact]
    public void The_mirror_follows_its_target_every_frame_and_waits_for_both_ends()
    {
        var (mirrored, target) = Mirror(Symmetry.Plane, Vector3.Zero);
        // The normal has to be Y here, because the target moves only along Y and a plane with
        // another axis as its normal would leave it where it is.
        mirrored.SetMirrorNormalUnitY();
        var mirror = mirrored.Mirror;
        // Without a mirror the step must neither throw nor move the object. The target already
        // stands at y = 4, so a mirroring done by mistake would show as a position other than
        // zero.
        mirrored.Mirror = null;
        target.Position = new Vector3(0f, 4f, 0f);
        host.Step();
        Assert.Equal(Vector3.Zero, mirrored.Transform.Position);

        mirrored.Mirror = mirror;
        host.Step();
        MeshCreatorTests.AssertNear(new Vector3(0f, -4f, 0f), mirrored.Transform.Position);
        // No call to ApplySymmetry follows the move; the next step alone has to carry it over,
        // which shows that the constraint is evaluated per frame and not just when Mirror is
        // assigned.
        target.Position = new Vector3(0f, 6f, 0f);
        host.Step();
        MeshCreatorTests.AssertNear(new Vector3(0f, -6f, 0f), mirrored.Transform.Position);
    }

    /// <summary>
    /// Line and normal get different axes in each round, and both change from round to round. A
    /// setter that wrote the wrong property or did nothing would therefore break one of the pairs.
    /// </summary>
    [Fact]
    public void The_unit_setters_pick_the_mirror_line_and_normal()
    {
        var (mirrored, _) = Mirror(Symmetry.Plane, Vector3.Zero);

        mirrored.SetMirrorDirUnitX();
        mirrored.SetMirrorNormalUnitY();
        Assert.Equal((Vector3.UnitX, Vector3.UnitY), (mirrored.MirrorDir, mirrored.MirrorNormal));
        mirrored.SetMirrorDirUnitY();
        mirrored.SetMirrorNormalUnitZ();
        Assert.Equal((Vector3.UnitY, Vector3.UnitZ), (mirrored.MirrorDir, mirrored.MirrorNormal));
        mirrored.SetMirrorDirUnitZ();
        mirrored.SetMirrorNormalUnitX();
        Assert.Equal((Vector3.UnitZ, Vector3.UnitX), (mirrored.MirrorDir, mirrored.MirrorNormal));
    }

    /// <summary>
    /// The plane lies at the origin and its local Y axis is the normal. Unturned, it negates y, so
    /// (0, 5, -10) becomes (0, -5, -10). Turned 90 degrees about Z, the normal lies along X, so (3,
    /// 1, 0) becomes (-3, 1, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, -10f, 0f, -5f, -10f)]
    [InlineData(90f, 3f, 1f, 0f, -3f, 1f, 0f)]
    public void The_reflection_viewpoint_is_the_camera_mirrored_in_the_plane(float planeTurnZ, float cx, float cy, float cz, float x, float y, float z)
    {
        var plane = host.Scene.CreateObject("plane").Transform;
        plane.EulerAngles = new Vector3(0f, 0f, planeTurnZ);
        var camera = host.Scene.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(cx, cy, cz);
        var probe = host.Scene.CreateObject("probe").AddComponent<ReflectionProbeController>();
        probe.ReflectionPlane = plane;

        // The probe was given a plane but no camera, so after this step it must have found the
        // scene's camera by itself as well as taken up the mirrored position.
        host.Step();

        Assert.Same(camera, probe.TargetCamera);
        MeshCreatorTests.AssertNear(new Vector3(x, y, z), probe.Transform.Position);
    }

    /// <summary>
    /// Anchors are fractions of the screen. The safe area starts at y = 100 and is 1800 high on a
    /// screen of 2000, so the lower anchor is 100 / 2000 = 0.05 and the upper one (100 + 1800) /
    /// 2000 = 0.95. In x it spans the full width, from 0 to 1.
    /// </summary>
    [Fact]
    public void The_safe_area_becomes_the_anchors_of_the_rectangle()
    {
        Screen.SetSize(1000, 2000);
        Screen.SetSafeArea(new RectF(0f, 100f, 1000f, 1800f));
        var canvas = host.Scene.CreateObject("canvas");
        var layout = canvas.AddComponent<RectLayout>();

        // Added after the RectLayout it works on, and no frame is stepped before the asserts, so
        // the anchors must be set as part of adding the component.
        canvas.AddComponent<CanvasSafeAreaAdjuster>();

        MeshCreatorTests.AssertNear(new Vector3(0f, 0.05f, 0f), new Vector3(layout.AnchorMin, 0f));
        MeshCreatorTests.AssertNear(new Vector3(1f, 0.95f, 0f), new Vector3(layout.AnchorMax, 0f));
    }

    /// <summary>
    /// Just the size is set, with no safe area, and the anchors must then span the full rectangle
    /// from 0 to 1.
    /// </summary>
    [Fact]
    public void On_a_desktop_the_safe_area_is_the_whole_window()
    {
        Screen.SetSize(800, 600);
        var canvas = host.Scene.CreateObject("canvas");
        var layout = canvas.AddComponent<RectLayout>();

        canvas.AddComponent<CanvasSafeAreaAdjuster>();

        Assert.Equal((Vector2.Zero, Vector2.One), (layout.AnchorMin, layout.AnchorMax));
    }

    /// <summary>
    /// The cover has to be visible from the call itself, before a frame has run. Fader starts with
    /// an opaque material, so a halfway alpha below 1 means the fade restarts from a lower alpha
    /// instead of keeping the present one. The red channel staying at 0.3 shows that only alpha is
    /// animated.
    /// </summary>
    [Fact]
    public void Fading_out_shows_the_cover_and_makes_it_opaque()
    {
        var (fade, renderer) = Fader();

        fade.FadeOut(0.5f);
        Assert.True(renderer.Enabled);
        host.AdvanceSeconds(0.25);
        var half = Alpha(renderer);
        host.AdvanceSeconds(0.25);

        Assert.InRange(half, 0.01f, 0.99f);
        Assert.Equal(1f, Alpha(renderer));
        Assert.True(renderer.Enabled);
        Assert.Equal(0.3f, renderer.Material!.GetColor(MaterialFade.BaseColor).R);
    }

    /// <summary>
    /// The renderer must stay enabled while the cover is still partly visible and is switched off
    /// only once alpha has reached 0.
    /// </summary>
    [Fact]
    public void Fading_in_clears_the_cover_and_then_hides_it()
    {
        var (fade, renderer) = Fader();

        fade.FadeIn(0.5f);
        host.AdvanceSeconds(0.25);
        Assert.True(renderer.Enabled);
        host.AdvanceSeconds(0.25);

        Assert.Equal(0f, Alpha(renderer));
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void A_fade_out_started_during_a_fade_in_is_not_undone_by_its_end()
    {
        var (fade, renderer) = Fader();
        fade.FadeIn(0.5f);
        host.AdvanceSeconds(0.25);

        // The fade-in has 0.25 seconds left and this fade-out takes 0.1, so the fade-in would end
        // last. Advancing a whole second passes both ends; if the older fade still ran to its end,
        // the cover would be clear and hidden.
        fade.FadeOut(0.1f);
        host.AdvanceSeconds(1);

        Assert.True(renderer.Enabled);
        Assert.Equal(1f, Alpha(renderer));
    }

    /// <summary>
    /// Keeping the local pose means that the world pose jumps. Under the new parent, at y = 7 with
    /// scale 2, the local (1, 2, 3) lands at (2, 4 + 7, 6) = (2, 11, 6).
    /// </summary>
    [Fact]
    public void Moving_under_a_new_parent_keeps_the_local_pose()
    {
        var oldParent = host.Scene.CreateObject("old").Transform;
        oldParent.Position = new Vector3(5f, 0f, 0f);
        var newParent = host.Scene.CreateObject("new").Transform;
        newParent.Position = new Vector3(0f, 7f, 0f);
        newParent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = host.Scene.CreateObject("child", oldParent).AddComponent<Camera>();
        child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        child.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);

        child.ChangeParentKeepingLocalTransform(newParent);

        Assert.Same(newParent, child.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), child.Transform.LocalPosition);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        MeshCreatorTests.AssertNear(new Vector3(2f, 11f, 6f), child.Transform.Position);
    }

    /// <summary>
    /// The grandchild has a camera but sits under a child without one, so it survives: the search
    /// goes one level deep. The flags are read after a step, which leaves room for destruction that
    /// takes effect only with the frame.
    /// </summary>
    [Fact]
    public void Only_direct_children_with_the_component_are_destroyed()
    {
        var parent = host.Scene.CreateObject("parent");
        var withCamera = host.Scene.CreateObject("with", parent.Transform);
        withCamera.AddComponent<Camera>();
        var without = host.Scene.CreateObject("without", parent.Transform);
        var grandchild = host.Scene.CreateObject("grandchild", without.Transform);
        grandchild.AddComponent<Camera>();

        parent.DestroyAllChildrenWithInterface<Camera>();
        host.Step();

        Assert.True(withCamera.IsDestroyed);
        Assert.False(without.IsDestroyed);
        Assert.False(grandchild.IsDestroyed);
    }

    [Fact]
    public void The_layer_reaches_every_descendant()
    {
        var root = host.Scene.CreateObject("root");
        var child = host.Scene.CreateObject("child", root.Transform);
        var grandchild = host.Scene.CreateObject("grandchild", child.Transform);

        root.ChangeLayerRecursively(5);

        Assert.Equal(new[] { 5, 5, 5 }, new[] { root.Layer, child.Layer, grandchild.Layer });
        // The root starts without a camera, so the first call adds one and the second has to
        // return that same instance instead of adding another.
        Assert.Same(SceneObjectExtension.GetOrAddComponent<Camera>(root), SceneObjectExtension.GetOrAddComponent<Camera>(root));
    }

    /// <summary>
    /// The values 1.5, -2 and 0.25 are exact in both float and double, so plain equality holds when
    /// widening. In the other direction 0.1 is not exact, and narrowing the double must give the
    /// nearest float, 0.1f.
    /// </summary>
    [Fact]
    public void Vectors_convert_to_the_logic_doubles_and_back()
    {
        Assert.Equal(new Vec2(1.5, -2), new Vector2(1.5f, -2f).ToVec2());
        Assert.Equal(new Vec3(1.5, -2, 0.25), new Vector3(1.5f, -2f, 0.25f).ToVec3());
        Assert.Equal(new Vector3(0.1f, 2f, -3f), new Vec3(0.1, 2, -3).ToVector3());
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.25f), ColorExtension.WithA(new Color(1f, 0.5f, 0f), 0.25f));
    }

    [Fact]
    public void The_data_folder_is_the_one_the_headless_layers_use()
    {
        var directory = Path.Combine(Path.GetTempPath(), "toolkit-tests-" + Guid.NewGuid().ToString("N"));
        // The override is process-wide, so the finally block clears it even when the assert fails;
        // otherwise later tests would go on using this folder.
        ApplicationPaths.OverridePersistentDataPath(directory);
        try
        {
            Assert.Equal(Path.GetFullPath(directory), FileUtil.PersistentDataPath);
        }
        finally
        {
            ApplicationPaths.OverridePersistentDataPath(null);
        }
    }

    [Fact]
    public void Screen_positions_and_world_positions_convert_both_ways()
    {
        Screen.SetSize(1000, 500);
        var camera = host.Scene.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        // The second argument is the depth along the view. From a camera at z = -10, a depth of 15
        // puts the screen centre (500, 250) at z = 5.
        var centre = Screen3d.ScreenPosToWorldPosition(new Vector2(500f, 250f), 15f, camera);
        var corner = Screen3d.ScreenPosToWorldPosition(new Vector2(1000f, 500f), 15f, camera);
        var back = Screen3d.WorldPositionToScreenPos(corner, camera);

        MeshCreatorTests.AssertNear(new Vector3(0f, 0f, 5f), centre);
        // The top edge lies 30 degrees above the view axis, half of the vertical field of view, so
        // its height at depth 15 is 15 * tan 30°, about 8.66. Screen y therefore grows upwards.
        // Converting the corner back must return the pixel it came from.
        Assert.Equal(15f * MathF.Tan(30f * Rotations.Deg2Rad), corner.Y, 4);
        Assert.Equal(1000f, back.X, 2);
        Assert.Equal(500f, back.Y, 2);
    }

    /// <summary>
    /// Pins the values a button has before anything is assigned, including the order of
    /// ModifierTypes. Changing a default changes every button that relies on it, so such a change
    /// has to be made here too.
    /// </summary>
    [Fact]
    public void A_procedural_button_starts_with_its_documented_settings()
    {
        var button = host.Scene.CreateObject("button").AddComponent<ProceduralButton>();

        Assert.Equal(new[] { ModifierType.Free, ModifierType.OnlyOneEdge, ModifierType.Round, ModifierType.Uniform }, ProceduralButton.ModifierTypes);
        Assert.True(button.UseBorder);
        Assert.True(button.UseShadow);
        Assert.Equal(1f, button.BorderWidth);
        Assert.Equal(new Vector2(3f, -3f), button.ShadowOffset);
        Assert.Equal(new Vector2(80f, 60f), button.Size);
        Assert.Equal(10f, button.Radius);
        Assert.True(button.IsUniformModifier);
        Assert.False(button.IsDirty);
    }

    [Theory]
    [InlineData(ModifierType.Free, false)]
    [InlineData(ModifierType.OnlyOneEdge, true)]
    [InlineData(ModifierType.Round, false)]
    [InlineData(ModifierType.Uniform, true)]
    public void Only_the_one_edge_and_uniform_styles_use_the_radius(ModifierType type, bool expected)
    {
        var button = host.Scene.CreateObject("button").AddComponent<ProceduralButton>();
        button.ModifierType = type;

        Assert.Equal(expected, button.UseRadius);
    }

    /// <summary>
    /// Wires mirror and target into a new constraint but leaves MirrorNormal, MirrorDir and
    /// ReverseAxis at their defaults, so a test that depends on one of them sets it itself. No
    /// frame is stepped here.
    /// </summary>
    private (SymmetryConstraint Mirrored, Transform Target) Mirror(Symmetry symmetry, Vector3 mirrorPosition)
    {
        var mirror = host.Scene.CreateObject("mirror").Transform;
        mirror.Position = mirrorPosition;
        var target = host.Scene.CreateObject("target").Transform;
        var mirrored = host.Scene.CreateObject("mirrored").AddComponent<SymmetryConstraint>();
        mirrored.Symmetry = symmetry;
        mirrored.Mirror = mirror;
        mirrored.Target = target;
        return (mirrored, target);
    }

    /// <summary>
    /// The grey of 0.3 differs from both 0 and 1, so a fade that touched the colour channels would
    /// be noticed. MainRenderer is assigned by hand after the component is added, and the fade is
    /// not started.
    /// </summary>
    private (MaterialFade Fade, MeshRenderer Renderer) Fader()
    {
        var cover = host.Scene.CreateObject("cover");
        var renderer = cover.AddComponent<MeshRenderer>();
        var material = new Material(new Shader("cover", "", ""));
        material.SetColor(MaterialFade.BaseColor, new Color(0.3f, 0.3f, 0.3f, 1f));
        renderer.SharedMaterial = material;
        var fade = cover.AddComponent<MaterialFade>();
        fade.MainRenderer = renderer;
        return (fade, renderer);
    }

    /// <summary>
    /// Reads through the renderer's Material and not the object Fader assigned as SharedMaterial,
    /// so it sees the colour the renderer itself reports.
    /// </summary>
    private static float Alpha(Renderer renderer) => renderer.Material!.GetColor(MaterialFade.BaseColor).A;

    /// <summary>
    /// Compares the angle between the rotations and not their components, because a quaternion and
    /// its negative describe the same rotation.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        Assert.True(Rotations.Angle(expected, actual) < 0.01f, $"Expected {expected}, got {actual}");
    }
}
