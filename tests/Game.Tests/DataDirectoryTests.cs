using Cubeway.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The built game started on a data directory that takes no writes: it says so and ends with exit 3.</summary>
public sealed class DataDirectoryTests(ITestOutputHelper output)
{
    [WindowOnSmallDiskFact]
    public void A_read_only_data_directory_with_a_lock_left_by_a_crash_ends_with_exit_3_not_already_running()
    {
        using var disk = new SmallDisk();
        File.WriteAllText(disk["cubeway.lock"], "12345");
        disk.MakeReadOnly();

        var run = Start(disk);

        Assert.Equal(3, run.ExitCode);
        Assert.StartsWith("Cubeway: the data directory " + disk.Path + " cannot be written: ", run.Errors.Trim(), StringComparison.Ordinal);
    }

    [WindowOnSmallDiskFact]
    public void A_full_data_directory_where_the_lock_of_an_earlier_run_can_still_be_taken_ends_with_exit_3()
    {
        using var disk = new SmallDisk();
        File.WriteAllText(disk["cubeway.lock"], "12345");
        disk.Fill();

        var run = Start(disk);

        Assert.Equal(3, run.ExitCode);
        Assert.StartsWith("Cubeway: the data directory " + disk.Path + " cannot be written: ", run.Errors.Trim(), StringComparison.Ordinal);
    }

    // Before the fix these started a window, so they run where one can be opened; the quit ends such a run.
    private GameRun Start(SmallDisk disk)
    {
        var run = GameRun.Start(["--data-dir", disk.Path, "--quit-after", "3"], window: true);
        output.WriteLine(run.ToString());
        return run;
    }
}
