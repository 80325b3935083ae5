/*
 * Checks where log lines go: errors to the engine's error log, and all levels to a file once file
 * logging has been started. Logger is static, so the constructor replaces its error log and clock,
 * and Dispose stops the file log and puts both back. The file tests start the log in a temporary
 * directory, write, stop it and read the file back. The last tests cover a file that cannot be
 * opened and a disk that fills up while the game is logging.
 */
using Cubeway.Tests.Support;
using Game.Application;
using Microsoft.Extensions.Time.Testing;
using R3;

namespace Cubeway.UseCase.Tests.Application;

public sealed class LoggerTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the clock below are saved
    /// before the constructor replaces them.
    /// </summary>
    private readonly Action<string> savedEngineErrorLog = Logger.EngineErrorLog;
    private readonly TimeProvider savedClock = Logger.Clock;
    private readonly List<string> engineErrors = [];

    public LoggerTests()
    {
        Logger.EngineErrorLog = engineErrors.Add;
        // A fixed clock gives all lines the same stamp, down to the milliseconds, so whole lines
        // can be compared.
        Logger.Clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 5, 30, 1, 250, TimeSpan.Zero));
    }

    public void Dispose()
    {
        // The file log is stopped first, so the file is no longer in use when the directory is
        // deleted at the end.
        Logger.StopFileLog();
        Logger.EngineErrorLog = savedEngineErrorLog;
        Logger.Clock = savedClock;
        directory.Dispose();
    }

    [Fact]
    public void Info_and_warning_leave_the_engine_error_log_untouched()
    {
        Logger.Info("hello");
        Logger.Warning("careful");

        Assert.Empty(engineErrors);
    }

    [Fact]
    public void Error_reaches_the_engine_error_log()
    {
        Logger.Error("broken");

        Assert.Equal(["broken"], engineErrors);
    }

    [Fact]
    public void File_log_gets_every_level_with_a_time_stamp_and_appends_across_runs()
    {
        Assert.True(Logger.StartFileLog(directory.Path));
        Assert.Equal(directory["cubeway.log"], Logger.Instance.LogFilePath);
        Logger.Info("one");
        Logger.Warning("two");
        Logger.Error("three");
        Logger.StopFileLog();
        // Logged between stop and restart, this line must be missing from the file, while "four"
        // must follow the first three because the restart appends instead of truncating.
        Logger.Info("not written");
        Logger.StartFileLog(directory.Path);
        Logger.Info("four");
        Logger.StopFileLog();

        Assert.Equal(
            [
                "2026-12-23T05:30:01.250Z [info] one",
                "2026-12-23T05:30:01.250Z [warning] two",
                "2026-12-23T05:30:01.250Z [error] three",
                "2026-12-23T05:30:01.250Z [info] four",
            ],
            File.ReadAllLines(directory["cubeway.log"]));
    }

    [Fact]
    public void Lines_logged_from_several_threads_at_once_all_reach_the_file_whole()
    {
        const int Threads = 4;
        const int Lines = 2000;
        var tag = Guid.NewGuid().ToString("N");
        var saved = Logger.InfoToConsole;
        // Keeps the 8000 info lines off the console. The switch is static too, and the constructor
        // does not save it, so the test restores it in its own finally block.
        Logger.InfoToConsole = false;
        try
        {
            Assert.True(Logger.StartFileLog(directory.Path));
            // The barrier holds the threads until all four have arrived, so they start writing
            // together and really compete for the file.
            using var start = new Barrier(Threads);
            var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
            {
                start.SignalAndWait();
                for (var i = 0; i < Lines; i++)
                {
                    Logger.Info(tag + " " + t + " " + i);
                }
            })).ToList();
            threads.ForEach(static thread => thread.Start());
            threads.ForEach(static thread => thread.Join());
            Logger.StopFileLog();
        }
        finally
        {
            Logger.InfoToConsole = saved;
        }

        // The unique tag picks out this test's lines, whatever else is logged meanwhile. Two lines
        // run together would count as one and a lost line would be missing, so 4 * 2000 = 8000
        // distinct lines must remain.
        var written = File.ReadAllLines(directory["cubeway.log"]).Where(line => line.Contains(tag, StringComparison.Ordinal)).ToList();
        Assert.All(written, static line => Assert.StartsWith("2026-12-23T05:30:01.250Z [info] ", line, StringComparison.Ordinal));
        Assert.Equal(Threads * Lines, written.Distinct().Count());
    }

    [Fact]
    public void Unopenable_log_file_is_a_false_result_and_logging_goes_on()
    {
        // An ordinary file stands where the log expects a directory, so the log file cannot be
        // created beneath it.
        File.WriteAllText(directory["blocker"], string.Empty);

        Assert.False(Logger.StartFileLog(directory["blocker"]));
        Logger.Info("still fine");
        Assert.Null(Logger.Instance.LogFilePath);
    }

    [SmallDiskFact]
    public void A_log_on_a_full_disk_is_switched_off_with_one_line_and_never_throws_into_the_game()
    {
        using var disk = new SmallDisk();
        var standardError = new StringWriter();
        var savedError = Console.Error;
        var savedHandler = ObservableSystem.GetUnhandledExceptionHandler();
        // As the game installs it: errors escaping a stream subscriber are logged again.
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Logger.Error(e.ToString()));
        Console.SetError(standardError);
        try
        {
            Assert.True(Logger.StartFileLog(disk.Path));
            Logger.Info("before the disk filled up");
            disk.Fill();

            // These 150 calls run after the disk is full. The first failed write must switch the
            // file log off with one message; a message per failed line, or an exception from a
            // call, would fail the test.
            for (var i = 0; i < 50; i++)
            {
                Logger.Info("info " + i + new string('x', 200));
                Logger.Warning("warning " + i);
                Logger.Error("error " + i);
            }
        }
        finally
        {
            Console.SetError(savedError);
            ObservableSystem.RegisterUnhandledExceptionHandler(savedHandler);
        }

        // A null path is how the logger shows that file logging is off, just as when the file
        // could not be opened.
        Assert.Null(Logger.Instance.LogFilePath);
        var line = Assert.Single(standardError.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(disk["cubeway.log"], line, StringComparison.Ordinal);
        // The streams and the engine's log go on as before.
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "error " + i), engineErrors);
    }
}
