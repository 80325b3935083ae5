/*
 * Plays several levels in one running game to check that the hand counter and buttons start afresh
 * each time. The session object moves through title, map and puzzle, so its calls have to follow
 * the order a player would take. Each test notes the menu right after entry, plays some hands and
 * ends by requiring that no errors were logged.
 */
using Game.View.Tests.Support;

namespace Game.View.Tests.Puzzles;

/// <summary>The puzzle menu over several levels of one run of the whole game, as a player meets it.</summary>
public sealed class PuzzleMenuSessionTests : IDisposable
{
    private readonly GameSession game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_second_level_of_the_session_counts_its_hands_and_takes_the_menu_s_buttons()
    {
        game.ToTitle();
        game.Start();
        game.Play();
        game.Clear("run run run");
        game.FillNextGap();

        game.Play();
        Assert.Equal(SessionLevels.Second, game.PuzzleField.LevelId);
        // Taken before any hand is played, so a count left over from the first level would show
        // here.
        var onEntry = (game.Parts.Puzzle.HandText.Text!.Text, game.Parts.Puzzle.RunButton.ButtonEnabled, game.Parts.Puzzle.RetryButton.ButtonEnabled, game.Parts.Puzzle.BackButton.ButtonEnabled);
        // Two hands: one run, then one block moved from 2,2 to 2,1, which gives "2/3".
        game.PlayHands("run 2,2>2,1");
        var afterTwo = game.Parts.Puzzle.HandText.Text!.Text;
        game.Clear("run");

        Assert.Equal(("hand\n0/3", true, true, true), onEntry);
        Assert.Equal("hand\n2/3", afterTwo);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_level_entered_again_after_going_back_counts_its_hands_from_zero()
    {
        game.ToTitle();
        game.Start();
        game.Play();
        game.Run();
        Assert.Equal("hand\n1/3", game.Parts.Puzzle.HandText.Text!.Text);
        game.Tap(game.Parts.Puzzle.BackButton);
        // The return to the map has to finish before the level can be entered again.
        game.ToMapAtRest();

        game.Play();
        var onEntry = game.Parts.Puzzle.HandText.Text!.Text;
        var runEnabled = game.Parts.Puzzle.RunButton.ButtonEnabled;
        game.Run();

        Assert.Equal(("hand\n0/3", true), (onEntry, runEnabled));
        Assert.Equal("hand\n1/3", game.Parts.Puzzle.HandText.Text!.Text);
        // The field's own count is checked beside the text, so that both have restarted from zero.
        Assert.Equal(1, game.PuzzleField.Hands);
        Assert.Empty(game.Errors);
    }
}
