using System.Numerics;
using Cubeway.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The built game's first start against a hosted database that takes the connection and never answers.</summary>
public sealed class SilentRemoteWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task A_first_start_says_it_is_connecting_then_gives_up_on_the_sign_in_and_reaches_the_title()
    {
        await using var silent = MisbehavingServer.NeverAnswering();
        var data = GameRun.NewDataDirectory();
        var shot = Path.Combine(GameRun.ScreenshotDirectory, "silent-remote-connecting.png");
        File.Delete(shot);
        var script = Path.Combine(data, "input.txt");
        await File.WriteAllTextAsync(script, "1.5 screenshot " + shot + "\n");

        // Nine seconds of game time: the sign-in's request timeout alone is ten.
        var run = await Task.Run(() => GameRun.Start(
            ["--data-dir", data, "--input", script, "--quit-after", "9", "--report-startup"],
            window: true,
            new Dictionary<string, string>
            {
                ["CUBEWAY_REMOTE_DB_URL"] = silent.Address.ToString(),
                ["CUBEWAY_REMOTE_API_KEY"] = "key",
            }));
        output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1, silent.Requests);
        Assert.Contains("sign-up timed out after 3 s", run.Errors, StringComparison.Ordinal);
        Assert.Contains("startup: first frame", run.Output, StringComparison.Ordinal);
        // The line under the logo, dark on the launch screen's light ground.
        var picture = Png.Read(shot);
        var line = new Vector2(TitleLayout.Width / 2f, (TitleLayout.Height / 2f) + 170f);
        Assert.True(Pixels.Count(picture, line, 40, static c => Pixels.Brightness(c) < 120) > 40, "no \"Connecting...\" under the logo");
    }
}
