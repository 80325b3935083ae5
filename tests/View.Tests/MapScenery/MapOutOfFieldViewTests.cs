using System.Numerics;
using Game.Domain;
using Game.View.Tests.MapField;
using Zerin.Engine;
using Zerin.Logic;

namespace Game.View.Tests.MapScenery;

public sealed class MapOutOfFieldViewTests : IDisposable
{
    private static readonly MapData TwoLevels = new("M", "two levels", [MapStage.Level("L1"), MapStage.Level("L2", viewType: 1)]);

    private readonly MapStage stage = new(MapStage.Build(TwoLevels));
    private readonly Material ground = new(Shaders.Unlit);
    private readonly Material shared = new(Shaders.Unlit);
    private MeshRenderer plane = null!;

    public void Dispose() => stage.Dispose();

    [Fact]
    public void The_plane_covers_the_field_with_a_margin_and_clips_its_effect_to_the_field()
    {
        var view = Create(lightweight: false, fieldSize: new Index2(10, 4));

        view.Setup();

        Assert.Equal(new Vector3(13f, 1f, 7f), plane.Transform.LocalScale);
        Assert.Equal(new Vector4(-5f, -2f, -2f, 0f), ground.GetVector(MapOutOfFieldView.ClipMinUniform));
        Assert.Equal(new Vector4(5f, 2f, 2f, 0f), ground.GetVector(MapOutOfFieldView.ClipMaxUniform));
        Assert.Equal(view.IdleColor, ground.GetColor(MapOutOfFieldView.LightColorUniform));
    }

    [Fact]
    public void The_shader_time_steps_at_the_update_interval_and_runs_through_its_cycle()
    {
        stage.Host.StepSeconds = 1d / 60d;
        stage.Effects.OutFieldUpdateInterval = 0.1f;
        var view = Create(lightweight: false, fieldSize: new Index2(4, 4));
        view.OutFieldCycle = 4f;
        stage.Host.Step();
        var changes = 0;
        var last = ground.GetFloat(MapOutOfFieldView.TimeUniform);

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

        Assert.InRange(changes, 17, 21);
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
        stage.Host.AdvanceSeconds(view.ChangeDuration + 0.1);

        Assert.Equal(enemy ? view.EnemyColor : view.IdleColor, ground.GetColor(MapOutOfFieldView.LightColorUniform));
        Assert.Equal(enemy ? view.EnemyBaseColor : view.IdleBaseColor, ground.GetColor(MapOutOfFieldView.DarkColorUniform));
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

        Assert.Equal(view.IdleColor, ground.GetColor(MapOutOfFieldView.LightColorUniform));
    }

    [Fact]
    public void In_lightweight_mode_only_the_plane_is_sized_and_the_shared_material_reset_at_the_end()
    {
        stage.Load();
        var view = Create(lightweight: true, fieldSize: new Index2(10, 4));
        ground.SetFloat(MapOutOfFieldView.TimeUniform, 0.25f);
        shared.SetFloat(MapOutOfFieldView.TimeUniform, 0.25f);
        shared.SetColor(MapOutOfFieldView.LightColorUniform, Color.Green);

        view.Setup();
        view.ChangeColorByBlock(stage.LevelBlock("L2"));
        stage.Host.AdvanceSeconds(3);

        Assert.Equal(new Vector3(13f, 1f, 7f), plane.Transform.LocalScale);
        Assert.Equal(0.25f, ground.GetFloat(MapOutOfFieldView.TimeUniform));
        Assert.Equal(0.25f, shared.GetFloat(MapOutOfFieldView.TimeUniform));
        Assert.Equal(Color.Clear, ground.GetColor(MapOutOfFieldView.LightColorUniform));

        GameObject.Destroy(view.GameObject);
        stage.Host.Step();

        Assert.Equal(0.25f, ground.GetFloat(MapOutOfFieldView.TimeUniform));
        Assert.Equal(0f, shared.GetFloat(MapOutOfFieldView.TimeUniform));
        Assert.Equal(view.IdleColor, shared.GetColor(MapOutOfFieldView.LightColorUniform));
        Assert.Equal(Vector4.Zero, shared.GetVector(MapOutOfFieldView.ClipMaxUniform));
    }

    private MapOutOfFieldView Create(bool lightweight, Index2 fieldSize)
    {
        var gridObject = stage.Host.Scene.CreateObject("scenery grid");
        var grid = gridObject.AddComponent<FieldGrid>();
        grid.Setup(fieldSize, gridObject.AddComponent<FieldView>());
        var planeObject = stage.Host.Scene.CreateObject("ground");
        plane = planeObject.AddComponent<MeshRenderer>();
        plane.SharedMaterial = ground;
        var view = planeObject.AddComponent<MapOutOfFieldView>();
        view.MainRenderer = plane;
        view.FieldGrid = grid;
        view.SharedOutFieldMaterial = shared;
        view.LightweightMode = lightweight;
        view.UseCase = stage.Map;
        return view;
    }
}
