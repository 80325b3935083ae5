/*
 * Plays the first three map levels with their optimal hands in one headless game and prints what
 * it met; with no assertion of its own, the test fails only when a call throws.
 */
using Xunit.Abstractions;

namespace Game.Tests;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var game = new HeadlessGame();
        var play = new Playthrough(game);
        var map = play.Start();
        try
        {
            for (var i = 0; i < 3; i++)
            {
                var level = Playthrough.MapLevels[i];
                var hands = Playthrough.OptimalHands(level);
                output.WriteLine($"level {i}: {string.Join(' ', hands)}");
                var puzzle = play.Enter(map, level.LevelId!);
                var end = play.MakeAll(puzzle, hands);
                output.WriteLine($"end {end}");
                map = play.WaitForMap();
                output.WriteLine(map.Line);
                // The next pass enters its level from this layout, so the map must be the one left
                // after the gaps are filled.
                map = play.FillGapsAfter(map, i);
            }
        }
        finally
        {
            // Printed even when a step throws, and before the game is disposed, which happens only
            // after this block.
            foreach (var l in game.Layouts) output.WriteLine(l.ToString());
            output.WriteLine(string.Join("\n", game.Script));
            output.WriteLine(string.Join("\n", game.Errors));
            output.WriteLine($"{clock.ElapsedMilliseconds} ms, game {HeadlessGame.Now}");
        }
    }
}
