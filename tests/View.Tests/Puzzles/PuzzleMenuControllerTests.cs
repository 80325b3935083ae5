/*
 * Drives the puzzle menu through a whole puzzle screen and checks which buttons show, when they
 * are enabled and what they trigger. A test calls Enter to build the screen with a fake map entry
 * for the level, then usually waits out the show delay and any opening effects. It acts through
 * the use case, the keys or Click, and reads the result from the buttons, the field, the recorded
 * fades and the recorded analytics. Time moves only when the test steps the host, so short waits
 * on either side of a delay pin down its length.
 */
using System.Numerics;
using Game.Domain;
using Game.View.Tests.Puzzles.Support;
using R3;
using Zerin.Logic;

namespace Game.View.Tests.Puzzles;

public sealed class PuzzleMenuControllerTests : IDisposable
{
    // The menu appears 3.5 seconds after a load, plus 1 second on the first entry into a level.
    private const double FirstShowDelay = 4.5;

    /// <summary>
    /// Filled by Enter, which each test has to call before anything else, since Dispose uses it
    /// too.
    /// </summary>
    private PuzzleScreen screen = null!;

    public void Dispose() => screen.Dispose();

    /// <summary>
    /// Builds the screen and enters the level. With waitForShow it advances 5.1 seconds, past both
    /// the buttons and the counter; tests that call the menu directly or measure the delay itself
    /// turn that off. The map entry takes the level's own id, because the fake map looks levels up
    /// by id.
    /// </summary>
    private PuzzleScreen Enter(LevelData level, int minHand = 0, int viewType = 0, bool withMap = false, bool waitForShow = true)
    {
        screen = new PuzzleScreen(level, FakeMap.Level(level.Id, minHand, viewType));
        // The map presenter is attached before the screen is entered, so the menu has it from the
        // start of the level.
        if (withMap)
        {
            screen.Menu.MapFieldPresenter = new FakeMapFieldPresenter();
        }
        screen.Enter();
        if (waitForShow)
        {
            // The counter comes half a second after the buttons.
            screen.Host.AdvanceSeconds(FirstShowDelay + 0.6);
        }
        return screen;
    }

    /// <summary>
    /// View type 2 takes the run button away, a minimum above zero brings the counter, and a map
    /// presenter brings the back button. The row (2, 5, true) combines all three: no run button,
    /// but counter and back button. Retry is expected in every row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, true, false, false)]
    [InlineData(1, 0, false, true, false, false)]
    [InlineData(2, 0, false, false, false, false)]
    [InlineData(0, 5, false, true, true, false)]
    [InlineData(2, 5, true, false, true, true)]
    [InlineData(0, 0, true, true, false, true)]
    public void What_the_menu_shows_after_a_load(int viewType, int minHand, bool withMap, bool run, bool hand, bool back)
    {
        Enter(Levels.Bridge(), minHand, viewType, withMap);

        Assert.Equal(
            (run, true, back, hand),
            (screen.RunButton.Visible, screen.RetryButton.Visible, screen.BackButton.Visible, screen.HandText.Visible));
    }

    [Fact]
    public void The_menu_stays_hidden_until_its_delay_after_the_first_load_has_passed()
    {
        Enter(Levels.Bridge(), minHand: 5, waitForShow: false);
        // 4.3 seconds in total, just short of the 4.5 second delay.
        screen.Host.AdvanceSeconds(FirstShowDelay - 0.2);

        Assert.False(screen.RetryButton.Visible);
        Assert.False(screen.RunButton.Visible);
        Assert.False(screen.HandText.Visible);
    }

    [Fact]
    public void Run_is_enabled_only_in_the_operation_turn_with_no_effect_playing()
    {
        Enter(Levels.Bridge());
        screen.WaitUntilIdle();
        var idle = screen.RunButton.ButtonEnabled;
        // A mark is set and lifted with the same owner and key, so this object has to be kept for
        // the second call.
        var owner = new object();
        screen.Stage.Effects.MarkAsEffectPlaying(owner, "test", true);
        var duringEffect = (screen.RunButton.ButtonEnabled, screen.RetryButton.ButtonEnabled);
        screen.Stage.Effects.MarkAsEffectPlaying(owner, "test", false);
        var afterEffect = screen.RunButton.ButtonEnabled;
        // Running the ball ends the operation turn, and the button is read with no step between,
        // so it must switch off at once.
        screen.UseCase.RunBall();
        var ballTurn = screen.RunButton.ButtonEnabled;

        Assert.True(idle);
        Assert.Equal((false, false), duringEffect);
        Assert.True(afterEffect);
        Assert.False(ballTurn);
    }

    [Fact]
    public void After_a_game_over_retry_and_back_become_usable_four_seconds_later_whatever_the_turn()
    {
        Enter(Levels.Cliff(), withMap: true);
        screen.WaitUntilIdle();
        var over = false;
        // Subscribed before the ball runs, so that the game over cannot be missed.
        screen.Field.OnGameOver.Subscribe(_ => over = true);
        screen.UseCase.RunBall();
        Assert.True(screen.Host.StepUntil(() => over, 60 * 10));
        // Readings at 3.9 and 4.2 seconds after the game over enclose the four second wait.
        screen.Host.AdvanceSeconds(3.9);
        var before = (screen.RetryButton.ButtonEnabled, screen.BackButton.ButtonEnabled);
        screen.Host.AdvanceSeconds(0.3);

        Assert.Equal((false, false), before);
        Assert.True(screen.RetryButton.ButtonEnabled);
        Assert.True(screen.BackButton.ButtonEnabled);
        // The game over frees only the ways out; running stays disabled and the counter's
        // background stays dark.
        Assert.False(screen.RunButton.ButtonEnabled);
        Assert.Equal(HandText.DarkColor, screen.HandText.Background!.Color);
    }

    /// <summary>
    /// A minimum of 5 with 3 hands gives "3/5". A minimum of 0 counts as none, so the slash part is
    /// dropped and only "3" remains. Zero hands are still written out, as in "0/2".
    /// </summary>
    [Theory]
    [InlineData(5, 3, "hand\n3/5")]
    [InlineData(0, 3, "hand\n3")]
    [InlineData(2, 0, "hand\n0/2")]
    public void The_hand_counter_shows_the_minimum_when_the_level_has_one(int minHand, int hands, string text)
    {
        Enter(Levels.Bridge(), minHand, waitForShow: false);

        screen.Menu.UpdateHandText(hands);

        Assert.Equal(text, screen.HandText.Text!.Text);
    }

    [Fact]
    public void The_counter_follows_the_hands_played()
    {
        Enter(Levels.Bridge(), minHand: 2);
        screen.WaitUntilIdle();

        // Starting the ball counts as a hand by itself, so the text changes before any step is
        // made.
        screen.UseCase.RunBall();

        Assert.Equal("hand\n1/2", screen.HandText.Text!.Text);
    }

    /// <summary>
    /// The angles turn about the vertical axis, with Right as the unturned pose. None shares the 0
    /// degrees of Right.
    /// </summary>
    [Theory]
    [InlineData(Direction.Right, 0f)]
    [InlineData(Direction.Up, 270f)]
    [InlineData(Direction.Left, 180f)]
    [InlineData(Direction.Down, 90f)]
    [InlineData(Direction.None, 0f)]
    public void The_run_arrow_turns_to_the_ball_s_way_out(Direction dir, float degrees)
    {
        Enter(Levels.Bridge(), waitForShow: false);

        screen.Menu.UpdateRunDirection(dir);

        // Comparing the angle between the two rotations leaves room for rounding, which an exact
        // comparison would not.
        Assert.True(Rotations.Angle(Rotations.Euler(0f, degrees, 0f), screen.Arrow.Rotation) < 0.01f);
    }

    [Fact]
    public void A_tap_on_retry_fades_out_restarts_the_level_and_reports_the_retry()
    {
        Enter(Levels.Bridge());
        screen.WaitUntilIdle();
        var retriesBefore = screen.Field.RetryNum;
        // Drops the fade-in recorded on entry, so the list below holds only the fades of the
        // retry.
        screen.Fade.Calls.Clear();

        Click(screen.RetryButton.GameObject);
        // Holds the Visible value right after the tap, so false means the button has already gone
        // before the fade is over.
        var hidden = screen.RetryButton.Visible;
        // Long enough for the half second fade-out, after which the level restarts and the fade-in
        // begins.
        screen.Host.AdvanceSeconds(0.7);

        Assert.False(hidden);
        Assert.Equal(retriesBefore + 1, screen.Field.RetryNum);
        Assert.Equal(PlayingState.Playing, screen.Field.State);
        Assert.Equal(new[] { "out 0.5", "in 0.5" }, screen.Fade.Calls);
        Assert.Contains("retried bridge", screen.Analytics.Events);
    }

    [Fact]
    public void After_a_retry_the_menu_appears_without_the_map_transition_time()
    {
        Enter(Levels.Bridge());
        screen.WaitUntilIdle();
        Click(screen.RetryButton.GameObject);
        // The level is set again about half a second after the tap; the menu follows 3.5 seconds later, not 4.5.
        screen.Host.AdvanceSeconds(3.7);
        var early = screen.RetryButton.Visible;
        // This reading is 4.3 seconds after the tap: past 0.5 + 3.5 = 4.0, but short of the 5.0
        // that the first entry's delay would need. It therefore fails if the extra second is still
        // added.
        screen.Host.AdvanceSeconds(0.6);

        Assert.False(early);
        Assert.True(screen.RetryButton.Visible);
    }

    [Fact]
    public void Escape_goes_back_to_the_map_with_its_pressed_look_while_held()
    {
        Enter(Levels.Bridge(), withMap: true);
        screen.WaitUntilIdle();
        var map = (FakeMapFieldPresenter)screen.Menu.MapFieldPresenter!;

        screen.Host.SetKey(Key.Escape, true);
        // A step with the key down and another after its release let the menu see both changes;
        // the pressed look has to be read between them.
        screen.Host.Step();
        var pressing = screen.BackButton.IsPressing;
        screen.Host.SetKey(Key.Escape, false);
        screen.Host.Step();

        Assert.True(pressing);
        Assert.False(screen.BackButton.IsPressing);
        Assert.Equal(1, map.BackCount);
        Assert.Contains("quited bridge", screen.Analytics.Events);
    }

    [Fact]
    public void Escape_does_nothing_without_a_map()
    {
        Enter(Levels.Bridge());
        screen.WaitUntilIdle();

        screen.Host.TapKey(Key.Escape);
        screen.Host.Step();

        // With no map presenter there is no back count to read, so the missing "quited" event is
        // the evidence.
        Assert.DoesNotContain(screen.Analytics.Events, e => e.StartsWith("quited", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Space_runs_the_ball_only_when_the_run_button_is_shown_and_enabled(bool hasRunButton)
    {
        // View type 2 makes the fake map report no run button, and Space must then leave the turn
        // at Operation.
        Enter(Levels.Bridge(), viewType: hasRunButton ? 0 : 2);
        screen.WaitUntilIdle();

        screen.Host.TapKey(Key.Space);
        screen.Host.Step();

        Assert.Equal(hasRunButton ? PuzzleTurn.Ball : PuzzleTurn.Operation, screen.Field.Turn);
    }

    [Fact]
    public void R_retries_the_level()
    {
        Enter(Levels.Bridge());
        screen.WaitUntilIdle();

        screen.Host.TapKey(Key.R);
        screen.Host.Step();
        // The retry number rises only after the fade-out, hence the wait before it is read.
        screen.Host.AdvanceSeconds(0.7);

        Assert.Equal(1, screen.Field.RetryNum);
    }

    [Fact]
    public void A_click_on_empty_space_does_nothing()
    {
        Enter(Levels.Bridge(), withMap: true);
        screen.WaitUntilIdle();
        var turn = screen.Field.Turn;

        screen.Host.MovePointer(new Vector2(990f, 990f));
        screen.Host.PressPointer();
        screen.Host.Step();
        screen.Host.ReleasePointer();
        screen.Host.Step();

        Assert.Equal(turn, screen.Field.Turn);
        Assert.Equal(0, screen.Field.RetryNum);
        // The whole list must be empty, so this also relies on entering the level in this way
        // recording nothing.
        Assert.Empty(screen.Analytics.Events);
    }

    [Fact]
    public void The_menu_hides_while_the_camera_moves_and_returns_when_it_settles()
    {
        Enter(Levels.Bridge());
        screen.WaitUntilIdle();

        // Starts a camera turn with blank event data; AdjustRotate below ends it and lets the
        // camera settle.
        screen.Camera.Rotate(new PointerEventData());
        screen.Host.Step();
        // The game object's own active flag is read here, not Visible, because hiding for the
        // camera is checked on the object itself.
        var whileMoving = screen.RetryButton.GameObject.ActiveSelf;
        screen.Camera.AdjustRotate();
        screen.Host.Step(2);

        Assert.False(whileMoving);
        Assert.True(screen.RetryButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Taps an object at its place on the screen. Press and release each get their own step, so
    /// that the input is seen going down in one frame and up in a later one.
    /// </summary>
    private void Click(GameObject target)
    {
        var at = new StepRunnerFor(screen.Host).ScreenPositionOf(target);
        screen.Host.MovePointer(at);
        screen.Host.PressPointer();
        screen.Host.Step();
        screen.Host.ReleasePointer();
        screen.Host.Step();
    }

    /// <summary>
    /// Keeps the engine's step runner behind the one call that Click needs, finding where an object
    /// stands on the screen.
    /// </summary>
    private sealed class StepRunnerFor
    {
        private readonly Zerin.Engine.Testing.StepRunner runner;

        public StepRunnerFor(HeadlessHost host)
        {
            runner = new Zerin.Engine.Testing.StepRunner(host);
        }

        public Vector2 ScreenPositionOf(GameObject target) => runner.ScreenPositionOf(target);
    }
}
