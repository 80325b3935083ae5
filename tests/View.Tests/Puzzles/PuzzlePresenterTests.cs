/*
 * Checks how the puzzle presenter ties the field in play to the screen: creating and replacing the
 * field presenter, fading in and out, holding the ball during effects, and reporting a clear. The
 * screen is built for the bridge level before each test but not entered, so a test can look at the
 * hidden state first. Most tests then enter, wait until idle, act through the use case, the flow
 * or the pointer, and step the host to see the outcome.
 */
using Game.Domain;
using Game.View.Tests.Puzzles.Support;
using R3;

namespace Game.View.Tests.Puzzles;

public sealed class PuzzlePresenterTests : IDisposable
{
    private readonly PuzzleScreen screen = new(Levels.Bridge(), FakeMap.Level("bridge"));
    /// <summary>
    /// Collects the subscriptions made in tests, so that they end before the screen they listen to
    /// is disposed.
    /// </summary>
    private readonly CompositeDisposable subscriptions = new();

    public void Dispose()
    {
        subscriptions.Dispose();
        screen.Dispose();
    }

    [Fact]
    public void The_field_presenter_is_made_for_the_field_in_play_and_hidden_until_the_screen_shows()
    {
        var presenter = screen.Presenter.PlayField;

        Assert.NotNull(presenter);
        Assert.Same(screen.UseCase.PlayableField, presenter.Domain);
        Assert.Same(screen.Presenter.Transform, presenter.Transform.Parent);
        Assert.False(presenter.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_new_play_mode_replaces_the_field_presenter()
    {
        var old = screen.Presenter.PlayField!;

        screen.UseCase.PlayMode();
        // The step lets the removal of the old presenter finish before IsDestroyed is read.
        screen.Host.Step();

        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, screen.Presenter.PlayField);
        Assert.Same(screen.UseCase.PlayableField, screen.Presenter.PlayField!.Domain);
    }

    [Fact]
    public void Showing_fades_in_holds_the_logic_and_then_reports_the_arrival()
    {
        var arrived = new List<GameScene>();
        // Subscribed before entering, so that the arrival is caught whenever it is reported.
        screen.Flow.OnTransitionEnded.Subscribe(arrived.Add).AddTo(subscriptions);

        screen.Enter();
        // Read before any step: the hold must be in place as soon as the screen is entered, or the
        // logic could run for a frame.
        var holding = screen.Stage.Effects.IsEffectPlaying(screen.Presenter, PuzzlePresenter.ShowEffectKey);
        screen.Host.Step();
        var visible = screen.Presenter.PlayField!.GameObject.ActiveSelf;
        // Outlasts the half second fade, after which the hold must be gone and the arrival
        // reported once.
        screen.Host.AdvanceSeconds(0.6);

        Assert.True(holding);
        Assert.True(visible);
        Assert.Equal(new[] { "in 0.5" }, screen.Fade.Calls);
        Assert.Equal(new[] { GameScene.Puzzle }, arrived);
        Assert.False(screen.Stage.Effects.IsEffectPlaying(screen.Presenter));
    }

    [Fact]
    public void Leaving_fades_out_hides_the_field_and_changes_the_screen()
    {
        screen.Enter();
        screen.WaitUntilIdle();
        var sounds = new List<string>();
        FieldEnvironment.OnSePlayed.Subscribe(sounds.Add).AddTo(subscriptions);

        screen.Flow.ExitGameSceneWithTransition(GameScene.Map);
        // Samples at 0.3 and 0.8 seconds lie on either side of the half second fade-out. Midway
        // the scene and the field must be unchanged, because the switch waits until the fade is
        // complete.
        screen.Host.AdvanceSeconds(0.3);
        var midway = (screen.Flow.GameScene, screen.Presenter.PlayField!.GameObject.ActiveSelf);
        screen.Host.AdvanceSeconds(0.5);

        Assert.Equal((GameScene.Puzzle, true), midway);
        Assert.Equal(GameScene.Map, screen.Flow.GameScene);
        Assert.False(screen.Presenter.PlayField.GameObject.ActiveSelf);
        Assert.Contains(PuzzlePresenter.FadeOutSe, sounds);
        Assert.Equal("out 0.5", screen.Fade.Calls[^1]);
    }

    /// <summary>
    /// The keys to mark, then the order in which they are lifted. The last two rows lift the same
    /// pair in opposite orders, to show that the order does not matter.
    /// </summary>
    public static TheoryData<string[], string[]> Holds => new()
    {
        { new[] { "a" }, new[] { "a" } },
        { new[] { "a", "b" }, new[] { "a", "b" } },
        { new[] { "a", "b" }, new[] { "b", "a" } },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void The_ball_stands_still_while_any_effect_plays_and_goes_on_when_the_last_ends(string[] marked, string[] clearedInOrder)
    {
        screen.Enter();
        screen.WaitUntilIdle();
        screen.UseCase.RunBall();
        var ball = screen.Field.Ball!;
        // Each key gets its own owner, so the marks are independent and lifting one leaves the
        // other.
        var owners = marked.ToDictionary(k => k, _ => new object());
        foreach (var key in marked)
        {
            screen.Stage.Effects.MarkAsEffectPlaying(owners[key], key, true);
        }
        var progress = new List<double>();

        // Progress is read before each mark is lifted. With "a" and "b", the first reading has
        // both marks in place and the second only "b", so both must be equal.
        foreach (var key in clearedInOrder)
        {
            screen.Host.Step(10);
            progress.Add(ball.ProgressInBlock);
            screen.Stage.Effects.MarkAsEffectPlaying(owners[key], key, false);
        }
        screen.Host.Step(10);

        Assert.All(progress, p => Assert.Equal(progress[0], p));
        // Ten steps with no mark left must move the ball, which proves that it was held and not
        // simply stuck.
        Assert.NotEqual(progress[0], ball.ProgressInBlock);
    }

    [Fact]
    public void The_ball_stands_still_during_the_screen_fade_in()
    {
        screen.Enter();
        // Removes all marks without notice, so that the hold set next is the only thing that can
        // stop the ball.
        screen.Stage.Effects.ClearAllMarks(notice: false);
        // Only the fade-in's own hold is left once the opening hold is lifted.
        screen.Stage.Effects.MarkAsEffectPlaying(screen.Presenter, PuzzlePresenter.ShowEffectKey, true);
        screen.UseCase.RunBall();
        var ball = screen.Field.Ball!;
        var before = ball.ProgressInBlock;
        screen.Host.Step(5);

        Assert.Equal(before, ball.ProgressInBlock);
    }

    [Fact]
    public void A_level_played_to_its_clear_by_dragging_and_running_reports_the_clear_with_its_hands()
    {
        screen.Enter();
        screen.WaitUntilIdle();
        // Fetched before the drag, while the block is still found at its old cell.
        var bridge = screen.BlockAt(2, 1);

        // Cell centres lie at half units, so cell (2, 1) is grabbed at (2.5, 1.5) and dropped at
        // (2.5, 0.5).
        screen.Host.MovePointer(screen.Stage.ScreenOf(2.5, 1.5));
        screen.Host.PressPointer();
        screen.Host.Step();
        screen.Host.MovePointer(screen.Stage.ScreenOf(2.5, 0.5));
        screen.Host.Step();
        screen.Host.ReleasePointer();
        screen.Host.Step();
        Assert.Equal(new Zerin.Logic.Index3(2, 0, 0), bridge.Domain.FieldIndex);
        // The ball can be run only once the move has settled: the turn is back to operation and no
        // effect is playing.
        screen.Host.StepUntil(() => screen.Field.IsOperationTurn && !screen.Stage.Effects.IsAnyEffectPlaying(), 60 * 20);
        screen.UseCase.RunBall();
        screen.Host.StepUntil(() => screen.Field.State == PlayingState.Clear, 60 * 20);

        Assert.Equal(PlayingState.Clear, screen.Field.State);
        // Two hands: the drag is the first and the run the second.
        Assert.Contains("cleared bridge in 2", screen.Analytics.Events);
        Assert.Equal(new[] { ("bridge", 2) }, screen.Stage.Levels.Cleared);
    }
}
