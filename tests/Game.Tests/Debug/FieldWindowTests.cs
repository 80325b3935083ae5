/*
 * Plays one level in a real window and judges the result from the game's output and the pictures
 * it saved. The tests share a single run through Played, started by whichever reads it first,
 * while the unknown-level test starts its own. Pictures are compared by counting pixels that fall
 * in loose colour ranges, with the rest picture as the baseline for the later ones.
 */
namespace Game.Tests.Debug;

public sealed class FieldWindowTests
{
    // "Scatter": bricks, stones, a kick off the field, a broken brick and the goal, in nine hands.
    private const string Level = "2f85712d-a08d-447c-97bb-e4995260d956";
    /// <summary>
    /// Seven from&gt;to pairs of cells and two run steps, separated by spaces. Order matters, since
    /// later moves take from cells that earlier ones filled, such as 1,1.
    /// </summary>
    private const string Moves = "0,1>1,1 0,2>0,1 1,2>0,2 0,1>1,1 0,0>1,1 run 1,1>2,1 3,0>3,1 run";

    /// <summary>
    /// Lazy runs the game once and hands every reader the same result. FieldWindowRun replaces
    /// {dir} with its own directory, where the tests then look for the pictures.
    /// </summary>
    private static readonly Lazy<FieldWindowRun> Played = new(() =>
        FieldWindowRun.Play("--level", Level, "--moves", Moves, "--shots", "{dir}"));

    private static bool GoalRed(float r, float g, float b) => r > 0.65f && g < 0.2f && b < 0.2f;

    private static bool BallBlue(float r, float g, float b) => b > 0.75f && r < 0.45f && g > 0.3f && g < 0.85f;

    private static bool Outline(float r, float g, float b) => r > 0.85f && g > 0.6f && b < 0.4f;

    /// <summary>
    /// The green range keeps this apart from its neighbours: goal red stays below 0.2 and the
    /// outline above 0.6, so no pixel counts as two of them.
    /// </summary>
    private static bool BrickOrange(float r, float g, float b) => r > 0.6f && g > 0.25f && g < 0.55f && b < 0.4f && r - g > 0.25f;

    /// <summary>
    /// A reddish tint: (0.5, 0.3, 0.3) passes, while a grey fails because red must lead green by
    /// more than 0.12. Goal and brick pixels are left out so that they do not pass for light.
    /// </summary>
    private static bool GoalLight(float r, float g, float b) => r > 0.3f && r - g > 0.12f && b > g - 0.02f && !GoalRed(r, g, b) && !BrickOrange(r, g, b);

    [FieldWindowFact]
    public void The_level_is_played_to_its_clear_through_the_puzzle()
    {
        var run = Played.Value;
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        Assert.Contains("state Clear", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("refused", run.Output, StringComparison.Ordinal);
    }

    [FieldWindowFact]
    public void At_rest_the_goal_the_ball_the_bricks_and_the_grabbable_outlines_are_seen()
    {
        var rest = new FieldPicture(Path.Combine(Played.Value.Directory, "rest.png"));
        Assert.True(rest.Count(GoalRed) > 800, "goal " + rest.Count(GoalRed));
        Assert.True(rest.Count(BallBlue) > 300, "ball " + rest.Count(BallBlue));
        Assert.True(rest.Count(BrickOrange) > 1500, "bricks " + rest.Count(BrickOrange));
        Assert.True(rest.Count(Outline) > 150, "outlines " + rest.Count(Outline));
    }

    [FieldWindowFact]
    public void A_kick_is_caught_in_mid_tumble_and_a_broken_brick_is_gone()
    {
        var dir = Played.Value.Directory;
        var rest = new FieldPicture(Path.Combine(dir, "rest.png"));
        var kick = new FieldPicture(Path.Combine(dir, "kick.png"));
        var brick = new FieldPicture(Path.Combine(dir, "brick.png"));
        Assert.True(kick.DifferenceFrom(rest) > 0.01, "kick differs by " + kick.DifferenceFrom(rest));
        // At least 15 percent of the orange must go: from 1500 pixels, fewer than 1275 may remain.
        Assert.True(brick.Count(BrickOrange) < rest.Count(BrickOrange) * 0.85, $"bricks {rest.Count(BrickOrange)} then {brick.Count(BrickOrange)}");
    }

    // The end picture waits for the goal light's own sequence to finish, so the light is fully lit in it every run.
    [FieldWindowFact]
    public void The_cleared_goal_stands_under_its_light()
    {
        var end = new FieldPicture(Path.Combine(Played.Value.Directory, "end.png"));
        var rest = new FieldPicture(Path.Combine(Played.Value.Directory, "rest.png"));
        // The rest picture's count is subtracted because some pixels may match the tint before the
        // light appears.
        Assert.True(end.Count(GoalLight) > rest.Count(GoalLight) + 3000, $"light {rest.Count(GoalLight)} then {end.Count(GoalLight)}");
    }

    [FieldWindowFact]
    public void An_unknown_level_is_refused_with_a_message()
    {
        var run = FieldWindowRun.Play("--level", "no-such-level");
        Assert.Equal(FieldDebugSession.ExitUnknownLevel, run.ExitCode);
        Assert.Contains("there is no level \"no-such-level\"", run.Errors, StringComparison.Ordinal);
    }
}
