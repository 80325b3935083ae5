/*
 * Plays shipped levels through a whole GameSession and checks that what happens in play reaches
 * the screen: the animation, the scenery's materials and what the puzzle camera draws. Each test
 * goes to the title, opens a level, plays runs until a domain or view event arrives, waits a set
 * time into the effect and then reads the state. Subscriptions are collected in one
 * CompositeDisposable, because some sources, such as Logger.Instance and
 * BallPresenter.OnBallDropped, are static and outlive the session.
 */
using System.Numerics;
using Game.Application;
using Game.Domain;
using Game.View.Tests.Support;
using R3;

namespace Game.View.Tests.Scenery;

/// <summary>The effects that end a brick, a level and a ball, on shipped levels in the whole game.</summary>
public sealed class SceneryEffectSessionTests : IDisposable
{
    private readonly GameSession game = new();
    private readonly CompositeDisposable subscriptions = new();

    public void Dispose()
    {
        // Subscriptions end before the game closes, so events raised during shutdown do not call
        // back into a finished test.
        subscriptions.Dispose();
        game.Dispose();
    }

    [Fact]
    public void A_breaking_brick_is_turned_into_the_sinking_brick_by_its_animation_and_goes_down_through_the_floor()
    {
        var infos = new List<string>();
        Logger.Instance.OnLogInfo.Subscribe(infos.Add).AddTo(subscriptions);
        game.ToTitle();
        game.OpenLevel(SessionLevels.BreakAndDrop);
        BlockCubeView? brick = null;
        // The effect's owner is the domain block, so its view is found by reference. Only the
        // first brick to break is kept; later events leave the variable alone.
        game.Effects.OnEffectPlayBegan.Where(static e => e.Key == BlockPresenter.BrickedKey)
            .Subscribe(e => brick ??= game.All<BlockCubeView>().Single(v => !v.IsDestroyed && ReferenceEquals(v.Domain, e.Owner))).AddTo(subscriptions);

        var runs = 0;
        // The brick may break on any of the three runs. Each wait ends at the break, or once the
        // turn is back and no effect plays, when the next run can be tapped.
        while (brick is null && runs < 3)
        {
            game.Tap(game.Parts.Puzzle.RunButton);
            runs++;
            game.Until(() => brick is not null || (game.PuzzleField.IsOperationTurn && !game.Effects.IsAnyEffectPlaying()), 10, "the ball rolls");
        }
        Assert.NotNull(brick);
        // At 80 % of the duration the brick has sunk far enough to measure, and its effect is not
        // yet over.
        game.Wait(brick.BrickDuration * 0.8);

        Assert.Contains("signal PlayBrickEffect received", infos);
        Assert.Equal(BlockCubeView.State.Brick, brick.ViewState);
        Assert.Same(game.Parts.Puzzle.Field.Materials.Sink, brick.MainRenderer!.SharedMaterial);
        Assert.Equal(SceneLayers.Puzzle, Layers.LayerToName(brick.MainRenderer.GameObject.Layer));
        Assert.True(brick.BaseTransform!.LocalPosition.Y < -0.2f, "the brick does not sink");
        game.UntilTurnOrEnd();
        // The counter carries on from the first loop, so the level gets three runs in total: a
        // brick broken on the second run leaves one to play.
        for (; runs < 3; runs++)
        {
            game.Run();
        }
        Assert.Equal(PlayingState.Clear, game.PuzzleField.State);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_clear_s_light_burst_spreads_from_the_goal_over_the_floor_and_over_the_whole_screen()
    {
        game.ToTitle();
        game.Start();
        game.Play();
        // Taken before the runs, so the burst's centre is compared with where the goal stood at
        // the start.
        var goal = game.PuzzleBlock(game.PuzzleField.GetAllBlocks.Single(static b => b.Type == BlockType.Goal).FieldIndex).Transform.Position;
        var cleared = false;
        game.PuzzleField.OnGameClear.Subscribe(_ => cleared = true).AddTo(subscriptions);

        game.PlayHands("run run");
        // The last run is tapped on its own so the test can stop at the clear event and time the
        // burst from there.
        game.Tap(game.Parts.Puzzle.RunButton);
        game.Until(() => cleared, 10, "the level is cleared");
        game.Wait(0.25);

        // Filtering by activity picks the view of the field on screen; Single fails if two were
        // showing at once.
        var view = game.All<OutOfFieldView>().Single(static v => v.GameObject.ActiveInHierarchy);
        var burst = view.ClearRenderer!;
        var shared = view.SharedOutFieldMaterial;
        Assert.NotNull(shared);
        Assert.Same(shared, game.Parts.Puzzle.ScreenOutField.SharedMaterial);
        Assert.True(game.Parts.PuzzleCamera.CanSee(game.Parts.Puzzle.ScreenOutField), "the screen's sheet is not drawn");
        Assert.True(burst.GameObject.ActiveInHierarchy);
        Assert.Equal(FieldMaterials.FloorY, burst.Transform.Position.Y, 1);
        var centre = new Vector4(goal.X, goal.Z, 0f, 0f);
        Assert.Equal(centre, view.ClearMaterial!.GetVector(OutOfFieldView.CenterId));
        Assert.Equal(centre, shared.GetVector(OutOfFieldView.CenterId));
        // A quarter of a second after the clear the burst is still spreading; 0.7 is the value it
        // rests at in OutOfFieldViewTests.
        Assert.InRange(shared.GetFloat(OutOfFieldView.TimeId), 0.3f, 0.7f);
        Assert.Equal(1f, shared.GetFloat(OutOfFieldView.RandomId));
    }

    [Fact]
    public void A_ball_lost_over_the_edge_dims_the_whole_screen_from_where_it_fell()
    {
        game.ToTitle();
        game.OpenLevel(SessionLevels.Second);
        var dropped = new List<Vector3>();
        BallPresenter.OnBallDropped.Subscribe(d => dropped.Add(d.Position)).AddTo(subscriptions);

        game.PlayHands("run run");
        // The ball may already have fallen while the hands were played; the list keeps that drop,
        // so the wait does not miss it.
        game.Until(() => dropped.Count > 0, 10, "the ball is lost");
        game.Wait(0.6);

        var shared = game.Parts.Puzzle.Scenery.SharedMaterial;
        Assert.Equal(new Vector4(dropped[0].X, dropped[0].Z, 0f, 0f), shared.GetVector(OutOfFieldView.CenterId));
        // The expected end value is read from the active view, so the test follows a change of
        // ProgressInScreen.
        Assert.Equal(game.All<OutOfFieldView>().Single(static v => v.GameObject.ActiveInHierarchy).ProgressInScreen, shared.GetFloat(OutOfFieldView.ProgressId), 3);
        Assert.True(game.Parts.PuzzleCamera.CanSee(game.Parts.Puzzle.ScreenOutField), "the screen's sheet is not drawn");
    }
}
