using System.Globalization;
using Zerin.Logic;

namespace Game.UseCase;

/// <summary>The words of the puzzle's banners, of the first level's hint and of the map's hints, in one place.</summary>
public static class FeedbackText
{
    public const string GoOn = "Click or press Enter to go on";
    public const string Retry = "R or RETRY tries again";
    public const string RetryOrUndo = "R or RETRY tries again, Z takes the hand back";
    public const string NewBest = "New best!";
    public const string FirstClear = "First clear!";
    public const string MinHandBonus = "Min-hand bonus earned!";
    public const string UnnamedLevel = "Level";
    public const string BestOrGoOn = "B shows the best way, Escape goes on";

    /// <param name="levelName">The level's name, as its record holds it.</param>
    /// <param name="minHand">The level's hand target on the map; 0 when it has none.</param>
    public static Banner Entry(string? levelName, int minHand) => new(
        BannerKind.Entry,
        Name(levelName),
        minHand > 0 ? [string.Format(CultureInfo.InvariantCulture, "Reach the goal in {0} {1}", minHand, Hands(minHand))] : []);

    /// <param name="levelName">The level's name, as its record holds it.</param>
    /// <param name="hands">The hands of this clear.</param>
    /// <param name="minHand">The level's hand target on the map; 0 when it has none.</param>
    /// <param name="previousBest">The fewest hands of an earlier clear; null when it was never cleared.</param>
    /// <param name="minHandBonus">Whether this clear earned the min-hand bonus, which is earned once.</param>
    /// <param name="offersBest">Whether the clear screen offers the best line, and waits for the player's choice.</param>
    public static Banner Clear(string? levelName, int hands, int minHand, int? previousBest, bool minHandBonus, bool offersBest = false)
    {
        var lines = new List<string>
        {
            minHand > 0
                ? string.Format(CultureInfo.InvariantCulture, "{0} {1}, target {2}", hands, Hands(hands), minHand)
                : string.Format(CultureInfo.InvariantCulture, "{0} {1}", hands, Hands(hands)),
        };
        if (previousBest is null)
        {
            lines.Add(FirstClear);
        }
        else if (hands < previousBest)
        {
            lines.Add(NewBest);
        }
        if (minHandBonus)
        {
            lines.Add(MinHandBonus);
        }
        lines.Add(offersBest ? BestOrGoOn : GoOn);
        return new Banner(BannerKind.Clear, Name(levelName) + " cleared!", lines);
    }

    /// <summary>The banner of the best line played for show, once it has reached the goal.</summary>
    public static Banner BestShown(int hands) => new(
        BannerKind.Clear,
        string.Format(CultureInfo.InvariantCulture, "The best way: {0} {1}", hands, Hands(hands)),
        [GoOn]);

    /// <param name="canUndo">Whether a hand can be taken back; the loss then names that way on too.</param>
    public static Banner Fell(bool canUndo) => new(BannerKind.Fell, "The ball fell off the way", [canUndo ? RetryOrUndo : Retry]);

    /// <param name="enemyCell">The shooting enemy's cell as the level file counts it: x from the left, y from the front.</param>
    /// <param name="canUndo">Whether a hand can be taken back.</param>
    public static Banner Shot(Index2 enemyCell, bool canUndo) => new(
        BannerKind.Shot,
        string.Format(CultureInfo.InvariantCulture, "Shot by the enemy at {0},{1}", enemyCell.x, enemyCell.y),
        [canUndo ? RetryOrUndo : Retry]);

    /// <summary>The hint line for a player who has not yet cleared the first level.</summary>
    public static string FirstLevelHint(bool hasRunButton) => hasRunButton
        ? "Drag a column to a free cell,\nor press RUN (Space) to roll the ball"
        : "Drag a column to a free cell to roll the ball on\n(arrows and Enter move one too)";

    /// <summary>The map's line while the way on is shut and earned bonus blocks wait to fill it.</summary>
    public const string MapGapHint = "Drag a bonus block into the gap to go on\n(or press Up, then the arrows and Enter)";

    /// <summary>The map's line while the keyboard's cursor stands on the bonus blocks.</summary>
    public const string MapChooseHint = "Arrows choose a bonus block, Enter picks it up,\nEsc goes back to the map";

    /// <summary>The map's line while the keyboard carries a bonus block.</summary>
    public const string MapCarryHint = "Arrows carry the block, Enter puts it down,\nEsc puts it back";

    private static string Name(string? levelName) => string.IsNullOrWhiteSpace(levelName) ? UnnamedLevel : levelName.Trim();

    private static string Hands(int hands) => hands == 1 ? "hand" : "hands";
}
