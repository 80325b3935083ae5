using Game.View.Tests.Support;
using R3;

namespace Game.View.Tests.Shell;

/// <summary>What a whole game leaves in the process once its window is closed.</summary>
public sealed class ClosedGameTests
{
    [Fact]
    public void A_closed_game_leaves_no_subscription_behind()
    {
        ObservableTracker.EnableTracking = true;
        ObservableTracker.EnableStackTrace = true;
        var left = new List<string>();
        try
        {
            var game = new GameSession();
            game.ToTitle();
            game.Start();
            game.Play();
            game.Clear(SessionLevels.FirstHands);
            game.FillNextGap();
            game.Play();
            game.Clear(SessionLevels.SecondHands);
            game.BackToTitle();
            game.Dispose();

            // A subscription nothing can reach any more is garbage, not a leak: the tracker forgets it once collected.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            ObservableTracker.ForEachActiveTask(state => left.Add(state.FormattedType + " made at" + System.Environment.NewLine + FirstOwnFrame(state.StackTrace)));
        }
        finally
        {
            ObservableTracker.EnableTracking = false;
            ObservableTracker.EnableStackTrace = false;
        }

        // Each subscription still open holds its subscriber, and whatever that holds, for the rest of the process.
        Assert.Empty(left);
    }

    private static string FirstOwnFrame(string stackTrace) =>
        stackTrace.Split('\n').FirstOrDefault(static line => line.Contains(" Game.", StringComparison.Ordinal) || line.Contains(" Zerin.", StringComparison.Ordinal))?.Trim() ?? stackTrace;
}
