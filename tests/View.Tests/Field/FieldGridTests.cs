/*
 * Checks how a field grid converts between logic cells, grid positions, view positions and screen
 * points, and how its set-up sizes the floor, collider and mirror. The constructor builds a
 * headless scene and the tests call Setup with a level size before they ask the grid for anything.
 * FieldEnvironment is static state shared beyond one test, so it is reset before the scene is
 * built and again after the scene and host are gone. Grid x and y lie on view x and z, while grid
 * z is the height.
 */
using System.Numerics;
using Game.View.Tests.Support;
using Zerin.Logic;

namespace Game.View.Tests.Field;

public sealed class FieldGridTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960, 1d / 30d);
    private readonly FieldScene scene;

    public FieldGridTests()
    {
        // The reset comes first so that the settings assigned next are not wiped, and both precede
        // Build so the scene is built with them in place.
        FieldEnvironment.Reset();
        FieldEnvironment.Settings = new TestSettings();
        scene = FieldScene.Build(host.Scene);
    }

    public void Dispose()
    {
        host.Scene.Unload();
        host.Dispose();
        FieldEnvironment.Reset();
    }

    /// <summary>
    /// The negative row tells truncation from flooring: -0.5 becomes cell 0, where flooring would
    /// give -1. The 3.999 row rules out rounding up.
    /// </summary>
    [Theory]
    [InlineData(-0.5, 0.2, 0.7, 0, 0, 0)]
    [InlineData(2.99, 0, 1.0, 2, 0, 1)]
    [InlineData(5.5, 3.999, 0.01, 5, 3, 0)]
    public void Logic_positions_truncate_toward_zero(double x, double y, double z, int lx, int ly, int lz)
    {
        Setup(6, 6);
        Assert.Equal(new Index3(lx, ly, lz), scene.FieldGrid.GetLogicPosFromGridPos(new Vec3(x, y, z)));
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 0f, 1.3, -0.2, 4.1)]
    [InlineData(0.5f, 2f, 1f, -3f, -7.25, 3.5, 0.125)]
    [InlineData(2f, 0.75f, -2f, 5f, 0, 0, 0)]
    public void View_and_grid_positions_convert_back_and_forth(float sx, float sy, float cx, float cy, double vx, double vy, double vz)
    {
        // Cell size and centre are set before Setup receives the view, so the conversion is tried
        // with uneven cells and shifted centres as well as the plain one.
        scene.FieldView.BlockViewSize = new Vector2(sx, sy);
        scene.FieldView.FieldViewCenterPos = new Vector2(cx, cy);
        Setup(4, 7);
        var v = new Vec3(vx, vy, vz);
        var back = scene.FieldGrid.GetViewPosFromGridPos(scene.FieldGrid.GetGridPosFromViewPos(v));
        Assert.True(back == v, $"{v} came back as {back}");
    }

    [Fact]
    public void A_six_by_six_field_is_centred_on_the_origin()
    {
        // Six cells of size one reach from -3 to 3. The centre of cell 0 is 0.5 in grid terms and
        // so 0.5 - 3 = -2.5 in view x and z, and grid height 0.5 is view height 0.
        Setup(6, 6);
        var grid = scene.FieldGrid;
        Assert.Equal(new Vec2(-3, -3), grid.Grid.Min);
        var center = grid.GetGridCenterPosFromLogicPos(Index3.Zero);
        Assert.Equal(new Vec3(0.5, 0.5, 0.5), center);
        Assert.Equal(new Vec3(-2.5, 0, -2.5), grid.GetViewPosFromGridPos(center));
        Assert.Equal(new Vec2(6, 6), grid.FieldSize);
        grid.GetViewRect(out var min, out var max);
        Assert.Equal(new Vec3(-3, 0, -3), min);
        Assert.Equal(new Vec3(3, 0, 3), max);
    }

    [Fact]
    public void The_floor_is_scaled_to_the_level_and_told_its_cell_count_again_on_a_retry()
    {
        // The second pass repeats the same set-up on the same floor. A scale multiplied onto the
        // previous one would give 16/36 instead of 4/6 and fail there. The divisor 6 means that
        // the floor at scale one covers six cells.
        for (var i = 0; i < 2; i++)
        {
            Setup(4, 8);
            var scale = scene.Floor.Transform.LocalScale;
            Assert.Equal(4f / 6f, scale.X, 5);
            Assert.Equal(1f, scale.Y, 5);
            Assert.Equal(8f / 6f, scale.Z, 5);
            Assert.Equal(new Vector4(4, 8, 0, 0), scene.Floor.MainRenderer!.Material!.GetVector(FieldGridView.GridSizeUniform));
        }
    }

    [Fact]
    public void Collider_and_mirror_take_the_field_size_as_scale_and_setup_is_announced()
    {
        var setups = 0;
        // Subscribed before Setup, so the count of one covers exactly the set-up made by this
        // test.
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(scene.FieldGrid.OnSetup, _ => setups++);
        Setup(5, 7);
        Assert.Equal(new Vector3(5, 1, 7), scene.FieldGrid.FieldCollider!.Transform.LocalScale);
        Assert.Equal(new Vector3(5, 1, 7), scene.Mirror.LocalScale);
        Assert.Equal(1, setups);
    }

    /// <summary>
    /// The origin is the cell's lower corner, not its centre: in a 4 by 3 field cell (3, 2) starts
    /// at 3 - 2 = 1 and 2 - 1.5 = 0.5. Column 4 and row 3 are the first ones outside. The index
    /// height of 5 has no influence, and a miss leaves a rectangle with zero origin and size.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, -2, -1.5)]
    [InlineData(3, 2, true, 1, 0.5)]
    [InlineData(4, 0, false, 0, 0)]
    [InlineData(-1, 1, false, 0, 0)]
    [InlineData(0, 3, false, 0, 0)]
    public void Floor_rectangles_exist_only_inside_the_grid(int x, int y, bool inside, double ox, double oy)
    {
        Setup(4, 3);
        Assert.Equal(inside, scene.FieldGrid.TryGetFloorViewRectangleFromLogicPos(new Index3(x, y, 5), out var rect));
        Assert.Equal(new Vec2(ox, oy), rect.origin);
        Assert.Equal(inside ? Vec2.One : Vec2.Zero, rect.size);
    }

    [Fact]
    public void A_size_that_is_not_positive_changes_nothing()
    {
        // A valid size goes first, so the assertions after the exception can show that the earlier
        // size and mirror scale are both still in force.
        Setup(5, 7);
        Assert.Throws<ArgumentException>(() => scene.FieldGrid.Setup(new Index2(0, 3), scene.FieldView));
        Assert.Equal(new Index2(5, 7), scene.FieldGrid.GridSize);
        Assert.Equal(new Vector3(5, 1, 7), scene.Mirror.LocalScale);
    }

    [Theory]
    [InlineData(0.5, 0.5)]
    [InlineData(3.25, 1.75)]
    [InlineData(5.9, 6.9)]
    public void A_touch_over_a_cell_reads_back_as_that_cell(double gx, double gy)
    {
        Setup(6, 7);
        var camera = host.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        FieldScene.PlaceCamera(camera, 6, 7, 1);
        host.Step();
        var grid = scene.FieldGrid;
        // Grid height 0.5 is used because it maps to view height 0, and the touch must come back
        // at that same height.
        var view = grid.GetViewPosFromGridPos(new Vec3(gx, gy, 0.5));
        var screen = grid.GetScreenPosFromViewPos(view);
        var touched = grid.GetGridPosFromViewPos(grid.GetViewPosFromScreenPos(screen));
        // The way through the screen and back loses some precision, so x and y are compared to two
        // decimals only, which is still far finer than a cell.
        Assert.Equal(gx, touched.x, 2);
        Assert.Equal(gy, touched.y, 2);
        Assert.Equal(0.5, touched.z, 3);
    }

    [Fact]
    public void A_touch_that_misses_the_collider_is_a_program_error()
    {
        Setup(6, 6);
        var camera = host.Scene.CreateObject("SkyCamera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Position = new Vector3(0, 5, 0);
        // The camera stands above the field and looks further up, so the ray through (270, 480),
        // the middle of the 540 by 960 screen, never meets the field's collider.
        camera.Transform.LookAt(new Vector3(0, 10, 1));
        FieldEnvironment.MainCamera = () => camera;
        var error = Assert.Throws<MissingComponentException>(() => scene.FieldGrid.GetViewPosFromScreenPos(new Vec2(270, 480)));
        // The message names the camera's object, which is why the object is created with a
        // distinct name.
        Assert.Equal(string.Format(FieldGrid.ColliderMissedMessage, "SkyCamera"), error.Message);
    }

    private void Setup(int x, int y) => scene.FieldGrid.Setup(new Index2(x, y), scene.FieldView);
}
