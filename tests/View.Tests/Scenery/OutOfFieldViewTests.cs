/*
 * Tests OutOfFieldView on its own, wired by hand to materials the tests keep, so whatever the view
 * writes can be read back. A test starts play on the stage, adds a view through Scenery, steps the
 * host and compares the normal, clear and miss materials. The shared material is checked as well,
 * because the view repeats its current values there. Stage and materials are new for every test.
 */
using System.Numerics;
using Game.Application;
using Game.Domain;
using Game.View.Tests.Puzzles;
using Game.View.Tests.Puzzles.Support;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.Scenery;

// The game's own Game.Levels namespace would hide the test levels from a using at the top of the file.
using Levels = Game.View.Tests.Puzzles.Levels;

public sealed class OutOfFieldViewTests : IDisposable
{
    /// <summary>
    /// One shader serves the four materials; the values under test live on the materials, so
    /// sharing it between tests does no harm.
    /// </summary>
    private static readonly Shader SceneryShader = new("scenery", string.Empty, string.Empty);

    private readonly PuzzleStage stage = new(Levels.Bridge());
    private readonly Material normal = new(SceneryShader);
    private readonly Material clear = new(SceneryShader);
    private readonly Material miss = new(SceneryShader);
    private readonly Material shared = new(SceneryShader);

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// The view is wired after it is added, and nothing is stepped here, so the caller has to run a
    /// frame before expecting values in the materials.
    /// </summary>
    private OutOfFieldView Scenery(IFieldPresenter presenter, bool lightweight)
    {
        var o = stage.Host.Scene.CreateObject("OutOfField");
        var view = o.AddComponent<OutOfFieldView>();
        view.FieldPresenter = presenter;
        view.LightweightMode = lightweight;
        view.NormalRenderer = Renderer("normal", normal);
        view.ClearRenderer = Renderer("clear", clear);
        view.MissRenderer = Renderer("miss", miss);
        view.SharedOutFieldMaterial = shared;
        return view;
    }

    private MeshRenderer Renderer(string name, Material material)
    {
        var renderer = stage.Host.Scene.CreateObject(name).AddComponent<MeshRenderer>();
        // Setting the shared material keeps the renderer and the test's field on one object, so
        // the test sees what the view writes.
        renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void The_scenery_time_changes_at_most_ten_times_a_second()
    {
        var presenter = stage.StartPlay();
        Scenery(presenter, lightweight: false);
        stage.Host.Step();
        var changes = 0;
        // The first reading comes after one frame, so the view's initial write does not count as a
        // change.
        var last = normal.GetFloat(OutOfFieldView.TimeId);

        // 120 frames of 1/60 s make 2 s. One change every six frames gives 20, the most that ten a
        // second allows; 18 tolerates a step or two falling outside the window.
        for (var frame = 0; frame < 120; frame++)
        {
            stage.Host.Step();
            var now = normal.GetFloat(OutOfFieldView.TimeId);
            if (now != last)
            {
                changes++;
                last = now;
            }
        }

        Assert.InRange(changes, 18, 20);
        Assert.Equal(shared.GetFloat(OutOfFieldView.TimeId), normal.GetFloat(OutOfFieldView.TimeId));
        Assert.Equal(Color.FromBytes(13, 76, 132), normal.GetColor(OutOfFieldView.LightColorId));
    }

    [Fact]
    public void A_lightweight_scenery_plays_the_clear_and_the_loss_but_never_the_idle_shimmer()
    {
        var presenter = stage.StartPlay();
        var view = Scenery(presenter, lightweight: true);
        stage.Host.Step(60);
        // Read after a full second of idling but before the effects start, so the zeros below
        // speak for the idle state alone.
        var idleTime = normal.GetFloat(OutOfFieldView.TimeId);
        var idleRandom = normal.GetFloat(OutOfFieldView.RandomId);

        view.ClearEffect();
        view.MissEffect(new Vector3(1f, 0f, 2f));
        // The end values are compared to four decimals, not to a range, so this wait has to
        // outlast the movement of both effects.
        stage.Host.AdvanceSeconds(0.6);

        Assert.Equal((0f, 0f), (idleTime, idleRandom));
        Assert.Equal(0.7f, clear.GetFloat(OutOfFieldView.TimeId), 4);
        Assert.Equal(30f, miss.GetFloat(OutOfFieldView.ProgressId), 4);
        Assert.Equal(30f, shared.GetFloat(OutOfFieldView.ProgressId), 4);
        // The centre takes x and z of the position and drops the height: (1, 0, 2) becomes (1, 2,
        // 0, 0).
        Assert.Equal(new Vector4(1f, 2f, 0f, 0f), miss.GetVector(OutOfFieldView.CenterId));
        Assert.True(view.ClearRenderer!.GameObject.ActiveSelf);
        Assert.True(view.MissRenderer!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_scenery_on_a_field_that_is_not_playable_warns_and_stays_still()
    {
        var warnings = new List<string>();
        // The logger is shared by the process, so the subscription is opened before the view's
        // first frame and closed when the test ends.
        using var subscription = Logger.Instance.OnLogWarning.Subscribe(warnings.Add);
        var editor = stage.Host.Scene.CreateObject("Editor").AddComponent<EditableFieldPresenter>();
        editor.Grid = stage.Grid;
        editor.View = stage.View;
        editor.Controller = stage.Host.Scene.CreateObject("Flow").AddComponent<GameController>();
        editor.Init(new Game.Domain.Field(stage.Levels), null);

        Scenery(editor, lightweight: false);
        stage.Host.Step(30);

        Assert.Contains(OutOfFieldView.NoPlayableFieldMessage, warnings);
        // Half a second has passed, enough for several time steps on a playable field. Zero and
        // the clear colour are what an unwritten material returns, so they show that the view
        // wrote nothing.
        Assert.Equal(0f, normal.GetFloat(OutOfFieldView.TimeId));
        Assert.Equal(Color.Clear, normal.GetColor(OutOfFieldView.LightColorId));
    }

    [Fact]
    public void A_new_start_resets_the_spread_and_hides_the_loss()
    {
        var presenter = stage.StartPlay();
        var view = Scenery(presenter, lightweight: false);
        stage.Host.Step();
        view.MissEffect(new Vector3(1f, 0f, 2f));
        // The loss has to be visible and its spread moved on before the restart, or the checks
        // below would pass without a reset.
        stage.Host.AdvanceSeconds(0.6);

        stage.Field!.ResetLevel();
        stage.Field.Start();
        stage.Host.Step();

        Assert.False(view.MissRenderer!.GameObject.ActiveSelf);
        // A progress below zero means that the spread is off, as the scenery tests also expect
        // while a level runs.
        Assert.Equal(-1f, miss.GetFloat(OutOfFieldView.ProgressId));
        Assert.Equal(Vector4.Zero, shared.GetVector(OutOfFieldView.CenterId));
    }
}
