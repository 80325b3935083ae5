/*
 * Checks the exit code and the message of starts that end before any window opens. Each test
 * prepares arguments, and where needed a scratch directory with a deliberate obstacle, then runs
 * the game through GameRun.Start and reads its exit code and streams. The codes kept apart here
 * are 0 for help, 1 for wrong usage, 2 for unusable master data, 3 for an unusable data directory
 * and 4 for a directory already in use.
 */
namespace Game.Tests;

/// <summary>What the game says and returns when it cannot start, without opening a window.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Help_lists_every_option()
    {
        var run = GameRun.Start(["--help"], window: false);

        Assert.Equal(0, run.ExitCode);
        // An option missing from this list is not checked, so a new one has to be added here as
        // well as to the help text.
        foreach (var option in new[] { "--data-dir", "--screenshot", "--after", "--quit-after", "--input", "--lighter-graphics", "--report-startup", "--report-layout", "--level", "--moves", "--shots", "--headless" })
        {
            Assert.Contains(option, run.Output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Rows that test one rule satisfy the others: the screenshot row passes --quit-after, so the
    /// complaint it meets is about the window and not about the missing end time.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option --bogus")]
    [InlineData(new[] { "--after", "soon" }, "--after needs a number of seconds")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--report-layout" }, "--report-layout needs a value")]
    [InlineData(new[] { "--headless" }, "--headless needs --quit-after")]
    [InlineData(new[] { "--headless", "--quit-after", "5", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--headless", "--quit-after", "5", "--level", "11a6f501-e23b-4be7-8ffd-7cc9a830da98", "--moves", "run" }, "cannot run with --headless")]
    public void A_wrong_option_is_named_and_ends_with_the_usage_code(string[] args, string message)
    {
        var run = GameRun.Start(args, window: false);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_master_file_ends_with_a_message_and_no_stack_trace()
    {
        // A new directory without a MasterData folder, handed to the game through the environment
        // variable as its resources.
        var resources = GameRun.NewDataDirectory();

        var run = GameRun.Start(["--data-dir", GameRun.NewDataDirectory()], window: false, new Dictionary<string, string> { ["CUBEWAY_RESOURCES_DIR"] = resources });

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Cubeway cannot start", run.Errors, StringComparison.Ordinal);
        // .NET starts each stack frame line with this indented "at", so its absence from both
        // streams shows that the exception was turned into a message.
        Assert.DoesNotContain("   at ", run.Errors + run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreadable_master_file_ends_with_a_message()
    {
        var resources = GameRun.NewDataDirectory();
        Directory.CreateDirectory(Path.Combine(resources, "MasterData"));
        // The file exists but its five bytes are no database, so the start gets past the
        // missing-file case and fails on reading, with the same exit code.
        File.WriteAllBytes(Path.Combine(resources, "MasterData", "master.bytes"), [1, 2, 3, 4, 5]);

        var run = GameRun.Start(["--data-dir", GameRun.NewDataDirectory()], window: false, new Dictionary<string, string> { ["CUBEWAY_RESOURCES_DIR"] = resources });

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Cubeway cannot start", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Errors + run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_ends_with_a_message()
    {
        var parent = GameRun.NewDataDirectory();
        // An ordinary file stands where a parent directory is needed. Creating a directory beneath
        // it fails whatever the user's permissions are, which a read-only folder would not
        // guarantee for root.
        var file = Path.Combine(parent, "a-file");
        File.WriteAllText(file, "not a directory");

        var run = GameRun.Start(["--data-dir", Path.Combine(file, "data")], window: false);

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("cannot be written", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Errors + run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--report-layout", "the layout report")]
    [InlineData("--frame-log", "the frame log")]
    public void A_report_file_that_cannot_be_written_is_said_before_the_window_opens(string option, string message)
    {
        var data = GameRun.NewDataDirectory();
        var file = Path.Combine(data, "a-file");
        File.WriteAllText(file, "not a directory");

        // The data directory itself is usable, so only the report path, which lies beneath an
        // ordinary file, can stop the start. That counts as wrong usage, code 1, and not as the
        // data directory's code 3.
        var run = GameRun.Start(["--data-dir", data, option, Path.Combine(file, "report")], window: false);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Errors + run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("4 key 3", "line 1: there is no key \"3\"")]
    [InlineData("4 key Escape\n5 key Hyper", "line 2: there is no key \"Hyper\"")]
    public void A_script_key_that_the_keyboard_does_not_have_ends_with_the_usage_code(string script, string message)
    {
        var data = GameRun.NewDataDirectory();
        var path = Path.Combine(data, "input.txt");
        File.WriteAllText(path, script);

        var run = GameRun.Start(["--data-dir", data, "--input", path], window: false);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_game_on_the_same_data_directory_stops_and_leaves_the_files_alone()
    {
        var data = GameRun.NewDataDirectory();
        // The first game holds this lock for its whole run.
        using var held = new FileStream(Path.Combine(data, "cubeway.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        var run = GameRun.Start(["--data-dir", data], window: false);

        Assert.Equal(4, run.ExitCode);
        Assert.Contains("already running", run.Errors, StringComparison.Ordinal);
        // Listing names does not open the locked file. Finding the lock alone shows that the
        // refused game left no settings, progress or log behind.
        Assert.Equal(["cubeway.lock"], Directory.GetFiles(data).Select(Path.GetFileName));
    }
}
