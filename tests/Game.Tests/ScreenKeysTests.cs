using Game.View;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>Keys pressed through the keyboard's own input path in a whole game: each screen's keys act only while that screen is in front.</summary>
public sealed class ScreenKeysTests(ITestOutputHelper output)
{
    [Fact]
    public void After_a_level_escape_on_the_title_asks_to_quit_and_stay_keeps_the_title()
    {
        using var game = new HeadlessGame();
        var play = new Playthrough(game);
        try
        {
            // The map's and the level's keys on the first title, and the level's on the map, do nothing.
            var first = game.Next("Title", "the first title");
            foreach (var key in new[] { "Enter", "Space", "R" })
            {
                game.Key(key);
                game.Run(0.5);
            }
            game.Run(2);
            Assert.Equal(GameScene.Title, game.Parts.Controller.GameScene);
            game.Click(first.Button("start"));
            var map = play.WaitForMap();
            game.Key("Space");
            game.Run(0.5);
            game.Key("R");
            game.Run(2);
            Assert.Equal(GameScene.Map, game.Parts.Controller.GameScene);

            var level = Playthrough.MapLevels[0];
            play.MakeAll(play.Enter(map, level.LevelId!), Playthrough.OptimalHands(level));
            play.WaitForMap();
            game.Key("Escape");

            // Start, Enter into the level, Escape back to the map, Escape to the title: each as soon as its screen stands.
            game.Click(game.Next("Title", "the title after the level").Button("start"));
            play.WaitForMap();
            game.Key("Enter");
            game.Next("Puzzle", "the level opened with Enter");
            game.Key("Escape");
            play.WaitForMap("the map after Escape on the level");
            game.Key("Escape");
            game.Next("Title", "the title after Escape on the map");
            game.Key("Escape");

            var asked = game.Next(static l => l.Dialog is not null, "the quit question");
            game.Run(3);
            Assert.Equal(("Title", "Quit Cubeway?"), (asked.Screen, asked.Dialog));
            Assert.Equal(GameScene.Title, game.Parts.Controller.GameScene);
            Assert.True(game.Parts.QuitDialog.IsShown, "the quit question closed by itself");
            Assert.DoesNotContain(game.Layouts, l => l.Time > asked.Time && l.Screen != "Title");

            game.Key("Escape");
            var stayed = game.Next("Title", "the title once Escape said stay");
            game.Run(3);
            Assert.Null(stayed.Dialog);
            Assert.Equal(GameScene.Title, game.Parts.Controller.GameScene);
            Assert.False(game.IsOver);
            game.AssertNoErrors(NewUserFile);
        }
        finally
        {
            output.WriteLine(string.Join("\n", game.Layouts));
            output.WriteLine(string.Join("\n", game.Script));
        }
    }

    /// <summary>A first start finds no user file yet and says so in the log.</summary>
    internal const string NewUserFile = "/user) not found!";
}
