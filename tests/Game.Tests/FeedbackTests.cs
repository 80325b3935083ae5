using Game.Domain;
using Game.UseCase;
using Game.View;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// What the puzzle's banners say in a whole game played through the script: the level's name on entry, a first clear
/// within the target with its min-hand bonus, a later clear that earns nothing new, each kind of loss, and that a skip of
/// the wait after a clear reaches the same map and saves the same progress as waiting.
/// </summary>
public sealed class FeedbackTests(ITestOutputHelper output)
{
    private const string FirstRoll = "11a6f501-e23b-4be7-8ffd-7cc9a830da98";

    [Fact]
    public void The_first_level_tells_its_name_hint_and_clears_first_with_the_bonus_then_plainly()
    {
        using var game = new HeadlessGame();
        var play = new Playthrough(game);
        try
        {
            var banner = game.Parts.Banner;
            var map = play.Start();
            game.Key("Enter");
            game.RunUntil(() => banner.Shown is { Kind: BannerKind.Entry }, 10, "the entry banner");
            Assert.Equal("First Roll\nReach the goal in 3 hands", banner.Shown!.Text);
            Assert.Equal(FeedbackText.FirstLevelHint(hasRunButton: true), banner.ShownHint);
            game.RunUntil(() => banner.Shown is null, 10, "the entry banner to go");

            var level = game.Next(l => l.Screen == "Puzzle" && l.Level == FirstRoll && l.Hands == 0, "the first level ready");
            Clear(game, play, level);
            Assert.Equal(
                "First Roll cleared!\n3 hands, target 3\nFirst clear!\nMin-hand bonus earned!\n" + FeedbackText.GoOn,
                banner.Shown!.Text);
            Assert.Null(banner.ShownHint);

            // The banner stays through the wait and goes with the screen.
            map = play.WaitForMap("the map after the first clear");
            Assert.Null(banner.Shown);
            game.Key("Enter");
            level = game.Next(l => l.Screen == "Puzzle" && l.Level == FirstRoll && l.Hands == 0, "the first level again");
            Assert.Null(banner.ShownHint);
            Clear(game, play, level);
            Assert.Equal("First Roll cleared!\n3 hands, target 3\n" + FeedbackText.GoOn, banner.Shown!.Text);
            Assert.True(map.Time > 0);
            game.AssertNoErrors(ScreenKeysTests.NewUserFile);
        }
        finally
        {
            output.WriteLine(string.Join("\n", game.Script));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loss_says_what_happened_and_the_way_on_until_the_retry(bool shot)
    {
        // The first level with enemies where a few hands get the ball shot, as the whole-map run finds it.
        var level = shot
            ? Playthrough.MapLevels.First(static l => l.ViewType == 1 && Playthrough.TryLosingHands(l, shot: true) is not null)
            : Playthrough.MapLevels.Single(static l => l.LevelId == KeyboardPlayTests.Watcher);
        var hands = Playthrough.LosingHands(level, shot);
        var enemies = Playthrough.Level(level.LevelId!).Enemies.Select(static e => $"Shot by the enemy at {e.FieldIndex.x},{e.FieldIndex.y}").ToList();
        using var game = new HeadlessGame(levelToOpen: level.LevelId);
        var play = new Playthrough(game);
        try
        {
            var puzzle = game.Next(l => l.Screen == "Puzzle" && l.Level == level.LevelId && l.Hands == 0, "the level ready");
            Assert.Null(play.MakeAll(puzzle, hands));
            var banner = game.Parts.Banner;
            game.RunUntil(() => banner.Shown is not null, 10, "the loss banner");
            Assert.Equal(shot ? BannerKind.Shot : BannerKind.Fell, banner.Shown!.Kind);
            if (shot)
            {
                Assert.Contains(banner.Shown.Heading, enemies);
            }
            else
            {
                Assert.Equal("The ball fell off the way", banner.Shown.Heading);
            }
            // The losing hand can be taken back, so the loss names undo as well.
            Assert.Equal([FeedbackText.RetryOrUndo], banner.Shown.Lines);

            // A key does not take a loss away; the retry does.
            game.Key("Enter");
            game.Run(1);
            Assert.NotNull(banner.Shown);
            play.RetryAfterLoss(puzzle, byKey: true);
            Assert.Null(banner.Shown);
            game.AssertNoErrors(ScreenKeysTests.NewUserFile);
        }
        finally
        {
            output.WriteLine(string.Join("\n", game.Script));
        }
    }

    [Fact]
    public void A_skipped_wait_after_a_clear_reaches_the_same_map_and_saves_the_same_progress()
    {
        var waited = ClearFirstLevel(skip: null);
        var clicked = ClearFirstLevel(skip: "click");
        var keyed = ClearFirstLevel(skip: "Space");
        Assert.Equal(waited.Stop, clicked.Stop);
        Assert.Equal(waited.Stop, keyed.Stop);
        Assert.Equal(waited.Progress, clicked.Progress);
        Assert.Equal(waited.Progress, keyed.Progress);
        // The map came back within a few frames of the press, not after the wait and the fades.
        Assert.True(clicked.Seconds < waited.Seconds - 1, $"skipped {clicked.Seconds:F2} s, waited {waited.Seconds:F2} s");
        Assert.True(keyed.Seconds < waited.Seconds - 1, $"skipped {keyed.Seconds:F2} s, waited {waited.Seconds:F2} s");
    }

    private (string Stop, string Progress, double Seconds) ClearFirstLevel(string? skip)
    {
        using var game = new HeadlessGame();
        var play = new Playthrough(game);
        try
        {
            play.Start();
            game.Key("Enter");
            var level = game.Next(l => l.Screen == "Puzzle" && l.Level == FirstRoll && l.Hands == 0, "the first level ready");
            Clear(game, play, level);
            var cleared = HeadlessGame.Now;
            if (skip == "click")
            {
                game.Click(new System.Numerics.Vector2(270, 300));
            }
            else if (skip is not null)
            {
                game.Key(skip);
            }
            game.RunUntil(() => game.Parts.Controller.GameScene == GameScene.Map && !game.Parts.Effects.IsAnyEffectPlaying(), 30, "the map");
            var seconds = HeadlessGame.Now - cleared;
            var map = play.WaitForMap("the map after the clear");
            Assert.Equal(1f, Zerin.Engine.Loop.Time.TimeScale);
            Assert.False(game.Parts.Skip.IsSkipping);
            var bonus = map.Columns.Count(static c => c.Kind == nameof(BlockType.MapBonus));
            var saved = SavedProgress.Read(game.DataDirectory);
            var record = saved.LevelClear(FirstRoll);
            var mapRecord = saved.MapLevelClear(FirstRoll);
            var progress = $"{record?.PlayNum} {record?.ClearNum} {record?.ClearMinHand} {mapRecord?.ClearBonusGotten} {mapRecord?.ClearUnderMinHandBonusGotten}";
            game.AssertNoErrors(ScreenKeysTests.NewUserFile);
            return ($"{map.Screen} {map.Level} {map.BallCell} bonus {bonus}", progress, seconds);
        }
        finally
        {
            output.WriteLine(string.Join("\n", game.Script));
        }
    }

    // The first level is three runs of the ball, the last of which rolls it into the goal.
    private static void Clear(HeadlessGame game, Playthrough play, ScreenLayout level)
    {
        var now = play.MakeAll(level, Playthrough.OptimalHands(Playthrough.MapLevels[0]).SkipLast(1)) ?? throw new InvalidOperationException("the level ended early");
        game.Key("Space");
        game.RunUntil(() => Puzzle.Instance.PlayableField?.State == PlayingState.Clear, 30, "the clear");
        game.RunUntil(() => game.Parts.Banner.Shown is { Kind: BannerKind.Clear }, 5, "the clear banner");
        Assert.True(now.Hands > 0);
    }
}
