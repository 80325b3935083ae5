namespace Game.Tests;

/// <summary>A new player's first start on a machine without a sound card says nothing on the terminal.</summary>
public sealed class QuietStartWindowTests
{
    [WindowFact]
    public void A_first_start_without_a_sound_card_keeps_the_device_lines_and_the_missing_progress_in_the_log()
    {
        var data = GameRun.NewDataDirectory();
        // The system's own sound configuration, which finds no card here and says so on the standard error.
        var environment = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = "/usr/share/alsa/alsa.conf" };

        var run = GameRun.Start(["--data-dir", data, "--quit-after", "2"], window: true, environment);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.Output.Length == 0 && run.Errors.Length == 0, "the terminal was not quiet:\n" + run);
        var log = File.ReadAllLines(Path.Combine(data, "cubeway.log"));
        Assert.Contains(log, static line => line.Contains("[info] AUDIO:", StringComparison.Ordinal));
        Assert.Contains(log, static line => line.Contains("[info] MemoryDatabase::CreateFromFile(", StringComparison.Ordinal) && line.EndsWith("/user) not found!", StringComparison.Ordinal));
        Assert.DoesNotContain(log, static line => line.Contains("[error]", StringComparison.Ordinal));
    }
}
