/*
 * Checks the ground plane around the map field: its size, the clip bounds, the stepped shader time
 * and the colours that follow the level the ball heads for. Create builds a grid of the wanted
 * size, the plane and the view under test on the running MapStage. The view's output is read back
 * from two materials: ground, which the plane itself uses, and shared, which is handed over
 * separately. Tests that need level blocks must call stage.Load first, and timed behaviour moves
 * only while the stage's host is stepped.
 */
using System.Numerics;
using Game.Domain;
using Game.View.Tests.MapField;
using Zerin.Logic;

namespace Game.View.Tests.MapScenery;

public sealed class MapOutOfFieldViewTests : IDisposable
{
    /// <summary>
    /// L1 keeps the default viewType of 0 and L2 has 1, which gives the colour tests one ordinary
    /// and one enemy level.
    /// </summary>
    private static readonly MapData TwoLevels = new("M", "two levels", [MapStage.Level("L1"), MapStage.Level("L2", viewType: 1)]);

    private readonly MapStage stage = new(MapStage.Build(TwoLevels));
    /// <summary>
    /// The plane's own material; in normal mode the view writes its time, colours and clip bounds
    /// here.
    /// </summary>
    private readonly Material ground = new(Shaders.Unlit);
    /// <summary>
    /// Passed as SharedOutFieldMaterial. It also receives the time in normal mode, and it is the
    /// one that is reset when a lightweight view ends.
    /// </summary>
    private readonly Material shared = new(Shaders.Unlit);
    /// <summary>
    /// Set by Create as a side effect, so it is null until a test has called that.
    /// </summary>
    private MeshRenderer plane = null!;

    public void Dispose() => stage.Dispose();

    [Fact]
    public void The_plane_covers_the_field_with_a_margin_and_clips_its_effect_to_the_field()
    {
        var view = Create(lightweight: false, fieldSize: new Index2(10, 4));

        view.Setup();

        // The margin adds 3 to each side length: 10 + 3 = 13 and 4 + 3 = 7, which leaves 1.5 at
        // each edge.
        Assert.Equal(new Vector3(13f, 1f, 7f), plane.Transform.LocalScale);
        // The clip bounds follow the field and not the wider plane: a width of 10 gives x from -5
        // to 5, so the effect stops where the margin begins.
        Assert.Equal(new Vector4(-5f, -2f, -2f, 0f), ground.GetVector(MapOutOfFieldView.ClipMinUniform));
        Assert.Equal(new Vector4(5f, 2f, 2f, 0f), ground.GetVector(MapOutOfFieldView.ClipMaxUniform));
        Assert.Equal(MapOutOfFieldView.ToShaderColor(view.IdleColor), ground.GetColor(MapOutOfFieldView.LightColorUniform));
        Assert.Equal(MapOutOfFieldView.ToShaderColor(view.IdleBaseColor), ground.GetColor(MapOutOfFieldView.DarkColorUniform));
    }

    [Fact]
    public void The_shader_time_steps_at_the_update_interval_and_runs_through_its_cycle()
    {
        stage.Host.StepSeconds = 1d / 60d;
        stage.Effects.OutFieldUpdateInterval = 0.1f;
        var view = Create(lightweight: false, fieldSize: new Index2(4, 4));
        view.OutFieldCycle = 4f;
        // Components start on their first frame, so this step comes before the first reading of
        // the time.
        stage.Host.Step();
        var changes = 0;
        var last = ground.GetFloat(MapOutOfFieldView.TimeUniform);

        // 120 steps of 1/60 second are two seconds.
        for (var i = 0; i < 120; i++)
        {
            stage.Host.Step();
            var now = ground.GetFloat(MapOutOfFieldView.TimeUniform);
            if (now != last)
            {
                changes++;
                last = now;
            }
        }

        // Two seconds at 0.1 per update make about 20 changes. An interval is six frames long, but
        // rounding can stretch it to seven, and 120 / 7 still gives 17.
        Assert.InRange(changes, 17, 21);
        // Two seconds of a four-second cycle are half of it. Comparing to one decimal allows for
        // the last update lying a little before the end.
        Assert.Equal(0.5f, last, 1);
        Assert.Equal(last, shared.GetFloat(MapOutOfFieldView.TimeUniform));
    }

    [Theory]
    [InlineData("L2", true)]
    [InlineData("L1", false)]
    public void The_colours_turn_to_the_kind_of_level_the_ball_heads_for(string levelId, bool enemy)
    {
        stage.Load();
        var view = Create(lightweight: false, fieldSize: new Index2(4, 4));
        stage.Host.Step();
        view.Setup();

        view.ChangeColorByBlock(stage.LevelBlock(levelId));
        // Waits slightly longer than the colour change lasts, so the final colours are compared
        // and not a blend.
        stage.Host.AdvanceSeconds(view.ChangeDuration + 0.1);

        Assert.Equal(MapOutOfFieldView.ToShaderColor(enemy ? view.EnemyColor : view.IdleColor), ground.GetColor(MapOutOfFieldView.LightColorUniform));
        Assert.Equal(MapOutOfFieldView.ToShaderColor(enemy ? view.EnemyBaseColor : view.IdleBaseColor), ground.GetColor(MapOutOfFieldView.DarkColorUniform));
    }

    [Fact]
    public void A_block_that_is_no_level_block_changes_no_colour()
    {
        stage.Load();
        var view = Create(lightweight: false, fieldSize: new Index2(4, 4));
        view.Setup();
        var stone = stage.MapField.GetBlocksByType(BlockType.MapStone)[0];

        view.ChangeColorByBlock(stone);
        stage.Host.AdvanceSeconds(view.ChangeDuration + 0.1);

        Assert.Equal(MapOutOfFieldView.ToShaderColor(view.IdleColor), ground.GetColor(MapOutOfFieldView.LightColorUniform));
    }

    [Fact]
    public void In_lightweight_mode_only_the_plane_is_sized_and_the_shared_material_reset_at_the_end()
    {
        stage.Load();
        var view = Create(lightweight: true, fieldSize: new Index2(10, 4));
        // Marker values that the view would not choose: if lightweight mode wrote a time or a
        // colour, they would be gone.
        ground.SetFloat(MapOutOfFieldView.TimeUniform, 0.25f);
        shared.SetFloat(MapOutOfFieldView.TimeUniform, 0.25f);
        shared.SetColor(MapOutOfFieldView.LightColorUniform, Color.Green);

        view.Setup();
        view.ChangeColorByBlock(stage.LevelBlock("L2"));
        stage.Host.AdvanceSeconds(3);

        Assert.Equal(new Vector3(13f, 1f, 7f), plane.Transform.LocalScale);
        Assert.Equal(0.25f, ground.GetFloat(MapOutOfFieldView.TimeUniform));
        Assert.Equal(0.25f, shared.GetFloat(MapOutOfFieldView.TimeUniform));
        // No colour was ever set on the ground material, so it still reads as clear even after
        // Setup and a colour change.
        Assert.Equal(Color.Clear, ground.GetColor(MapOutOfFieldView.LightColorUniform));

        GameObject.Destroy(view.GameObject);
        stage.Host.Step();

        // The plane's material is left alone at the end as well; only the shared one goes back to
        // time 0, idle colours and empty clip bounds.
        Assert.Equal(0.25f, ground.GetFloat(MapOutOfFieldView.TimeUniform));
        Assert.Equal(0f, shared.GetFloat(MapOutOfFieldView.TimeUniform));
        Assert.Equal(MapOutOfFieldView.ToShaderColor(view.IdleColor), shared.GetColor(MapOutOfFieldView.LightColorUniform));
        Assert.Equal(Vector4.Zero, shared.GetVector(MapOutOfFieldView.ClipMaxUniform));
    }

    [Fact]
    public void A_destroyed_ground_puts_its_material_back_to_idle_for_the_next_map_field()
    {
        stage.Load();
        var view = Create(lightweight: false, fieldSize: new Index2(10, 4));
        stage.Host.Step();
        view.Setup();
        view.ChangeColorByBlock(stage.LevelBlock("L2"));
        stage.Host.AdvanceSeconds(view.ChangeDuration + 0.5);
        // Makes sure the time has moved, since otherwise the check for 0 after the destruction
        // would prove nothing.
        Assert.NotEqual(0f, ground.GetFloat(MapOutOfFieldView.TimeUniform));

        GameObject.Destroy(view.GameObject);
        stage.Host.Step();

        Assert.Equal(0f, ground.GetFloat(MapOutOfFieldView.TimeUniform));
        Assert.Equal(MapOutOfFieldView.ToShaderColor(view.IdleColor), ground.GetColor(MapOutOfFieldView.LightColorUniform));
        Assert.Equal(MapOutOfFieldView.ToShaderColor(view.IdleBaseColor), ground.GetColor(MapOutOfFieldView.DarkColorUniform));
        Assert.Equal(Vector4.Zero, ground.GetVector(MapOutOfFieldView.ClipMinUniform));
        Assert.Equal(Vector4.Zero, ground.GetVector(MapOutOfFieldView.ClipMaxUniform));
    }

    [Theory]
    [InlineData(13f, 76f, 132f, 1f, 13f / 255f, 76f / 255f, 132f / 255f, 1f)]
    [InlineData(19f, 19f, 19f, 1f, 19f / 255f, 19f / 255f, 19f / 255f, 1f)]
    [InlineData(255f, 0f, 0f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.25f, 1f, 0.5f, 0.5f, 0.25f, 1f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Byte_colours_reach_the_shader_as_fractions_and_fractions_stay_as_they_are(float r, float g, float b, float a, float er, float eg, float eb, float ea)
    {
        // The rows fix how the two notations are told apart: 13, 76, 132 are divided by 255 while
        // their alpha of 1 stays 1, and a red of 1 stays full red and does not become 1/255.
        var shader = MapOutOfFieldView.ToShaderColor(new Color(r, g, b, a));

        Assert.Equal(er, shader.R, 5);
        Assert.Equal(eg, shader.G, 5);
        Assert.Equal(eb, shader.B, 5);
        Assert.Equal(ea, shader.A, 5);
    }

    [Fact]
    public void The_idle_default_colours_reach_the_shader_as_a_deep_blue_and_a_dark_grey()
    {
        var view = Create(lightweight: false, fieldSize: new Index2(4, 4));

        view.Setup();

        var light = ground.GetColor(MapOutOfFieldView.LightColorUniform);
        var dark = ground.GetColor(MapOutOfFieldView.DarkColorUniform);
        // The expected and the written colour reach their fractions by different calculations, so
        // tiny float differences are allowed.
        Assert.Equal(Color.FromBytes(13, 76, 132).ToVector4(), light.ToVector4(), new ToleranceComparer(1e-5f));
        Assert.Equal(Color.FromBytes(19, 19, 19).ToVector4(), dark.ToVector4(), new ToleranceComparer(1e-5f));
    }

    [Fact]
    public void The_ground_shader_reads_the_five_values_the_view_writes()
    {
        var shader = MapGroundShader.Shader;

        foreach (var id in new[]
        {
            MapOutOfFieldView.TimeUniform, MapOutOfFieldView.LightColorUniform, MapOutOfFieldView.DarkColorUniform,
            MapOutOfFieldView.ClipMinUniform, MapOutOfFieldView.ClipMaxUniform,
        })
        {
            // A uniform the shader does not declare would be written without effect, so each id is
            // turned back into its name and looked up.
            Assert.True(shader.Declares(Shader.PropertyName(id)), $"the ground shader does not read {Shader.PropertyName(id)}");
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 x, Vector4 y) => Vector4.Distance(x, y) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal and must then have equal hash codes; a
        /// constant is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector4 obj) => 0;
    }

    /// <summary>
    /// The grid is separate from the one of the stage's map, so a test can choose the field size
    /// freely. No frame runs in here, which lets the caller change further settings before the view
    /// starts.
    /// </summary>
    private MapOutOfFieldView Create(bool lightweight, Index2 fieldSize)
    {
        var gridObject = stage.Host.Scene.CreateObject("scenery grid");
        var grid = gridObject.AddComponent<FieldGrid>();
        grid.Setup(fieldSize, gridObject.AddComponent<FieldView>());
        var planeObject = stage.Host.Scene.CreateObject("ground");
        plane = planeObject.AddComponent<MeshRenderer>();
        plane.SharedMaterial = ground;
        // Sits on the same object as the plane, so destroying view.GameObject takes both away.
        var view = planeObject.AddComponent<MapOutOfFieldView>();
        view.MainRenderer = plane;
        view.FieldGrid = grid;
        view.SharedOutFieldMaterial = shared;
        view.LightweightMode = lightweight;
        view.UseCase = stage.Map;
        return view;
    }
}
