/*
 * Checks the scenery that OutOfFieldScenery builds around a started field, together with the
 * shaders it draws with. The tests start play on the stage, call Build on the presenter's object,
 * let frames pass and read back the renderers and materials. The shader test needs no field: it
 * compares the property names the shaders declare with the ids the view writes. xUnit makes a new
 * instance for every case, so each has its own stage.
 */
using Game.View.Tests.Puzzles;
using Game.View.Tests.Puzzles.Support;

namespace Game.View.Tests.Scenery;

// The game's own Game.Levels namespace would hide the test levels from a using at the top of the file.
using Levels = Game.View.Tests.Puzzles.Levels;

public sealed class OutOfFieldSceneryTests : IDisposable
{
    private readonly PuzzleStage stage = new(Levels.Bridge());

    public void Dispose() => stage.Dispose();

    public static TheoryData<string> SceneryShaderNames => new() { "normal", "clear", "miss" };

    /// <summary>
    /// The cases carry names, not shaders, so the test runner can show them. A name without an arm
    /// of its own falls through to the miss shader, so a new entry in SceneryShaderNames needs an
    /// arm here or it would test the wrong shader.
    /// </summary>
    private static Shader ShaderNamed(string name) => name switch
    {
        "normal" => SceneryShaders.Normal,
        "clear" => SceneryShaders.Clear,
        _ => SceneryShaders.Miss,
    };

    [Theory]
    [MemberData(nameof(SceneryShaderNames))]
    public void Every_scenery_shader_reads_the_six_values_the_view_writes(string shaderName)
    {
        var shader = ShaderNamed(shaderName);

        foreach (var property in new[]
        {
            SceneryShaders.TimeName, SceneryShaders.RandomName, SceneryShaders.LightColorName,
            SceneryShaders.DarkColorName, SceneryShaders.ProgressName, SceneryShaders.CenterName,
        })
        {
            Assert.True(shader.Declares(property), $"the {shaderName} scenery shader does not read {property}");
        }
        // The view writes by id and the shaders declare by name, so both must lead to the same
        // property or the written value would not reach the shader.
        Assert.Equal(OutOfFieldView.TimeId, Shader.PropertyToID(SceneryShaders.TimeName));
        Assert.Equal(OutOfFieldView.CenterId, Shader.PropertyToID(SceneryShaders.CenterName));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_ground_shows_once_a_level_starts_unless_graphics_are_lighter(bool lightweight, bool groundShown)
    {
        // The lightweight choice is given twice, in the settings before play starts and as an
        // argument to Build, and the two must agree.
        FieldEnvironment.Settings.GraphicLighten(lightweight);
        var presenter = stage.StartPlay();
        var scenery = new OutOfFieldScenery();

        var view = scenery.Build(presenter.GameObject, lightweight);
        stage.Host.Step(3);

        Assert.Same(presenter, view.FieldPresenter);
        Assert.Equal(groundShown, view.NormalRenderer!.GameObject.ActiveSelf);
        Assert.False(view.ClearRenderer!.GameObject.ActiveSelf);
        Assert.False(view.MissRenderer!.GameObject.ActiveSelf);
    }

    [Fact]
    public void While_the_level_runs_the_ground_takes_the_idle_colours_and_its_time_moves()
    {
        var presenter = stage.StartPlay();
        var scenery = new OutOfFieldScenery();
        var view = scenery.Build(presenter.GameObject, lightweight: false);

        stage.Host.AdvanceSeconds(1.0);

        Assert.Equal(view.IdleColor, scenery.NormalMaterial.GetColor(OutOfFieldView.LightColorId));
        Assert.Equal(view.IdleBaseColor, scenery.NormalMaterial.GetColor(OutOfFieldView.DarkColorId));
        Assert.Equal(4f, scenery.NormalMaterial.GetFloat(OutOfFieldView.RandomId));
        // The shader's time is elapsed seconds divided by OutFieldCycle. It moves in steps of
        // about a tenth of a second, so after 1.0 s the last value written may date from 0.9 s;
        // the lower bound of 0.8 leaves room for that.
        Assert.InRange(scenery.NormalMaterial.GetFloat(OutOfFieldView.TimeId), 0.8f / view.OutFieldCycle, 1.01f / view.OutFieldCycle);
        // The loss spread is off until the ball is lost, and the burst rests past its window.
        Assert.True(scenery.MissMaterial.GetFloat(OutOfFieldView.ProgressId) < 0f);
        Assert.True(scenery.ClearMaterial.GetFloat(OutOfFieldView.TimeId) >= 0.7f);
    }
}
