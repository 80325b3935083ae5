using Cubeway.Tests.Support;
using Game.Application;
using Microsoft.Extensions.Time.Testing;

namespace Cubeway.UseCase.Tests.Application;

public sealed class LoggerTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();
    private readonly Action<string> savedEngineErrorLog = Logger.EngineErrorLog;
    private readonly TimeProvider savedClock = Logger.Clock;
    private readonly List<string> engineErrors = [];

    public LoggerTests()
    {
        Logger.EngineErrorLog = engineErrors.Add;
        Logger.Clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 5, 30, 1, 250, TimeSpan.Zero));
    }

    public void Dispose()
    {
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
    public void Unopenable_log_file_is_a_false_result_and_logging_goes_on()
    {
        File.WriteAllText(directory["blocker"], string.Empty);

        Assert.False(Logger.StartFileLog(directory["blocker"]));
        Logger.Info("still fine");
        Assert.Null(Logger.Instance.LogFilePath);
    }
}
