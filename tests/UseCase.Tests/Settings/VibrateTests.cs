/*
 * Checks that the vibration use case passes a call on to the platform only while the vibration
 * setting is on. The desktop platform object counts the calls it receives, so the tests compare
 * counters and need no device. Each test wires settings, platform and use case by hand over a
 * temporary directory.
 */
using Cubeway.Tests.Support;
using Zerin.Data;

namespace Cubeway.UseCase.Tests.Settings;

public sealed class VibrateTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();

    public void Dispose() => directory.Dispose();

    /// <summary>
    /// The three numbers are the expected short, middle and long counts, so each row also shows
    /// that the other two operations were not called.
    /// </summary>
    [Theory]
    [InlineData(true, "Short", 1, 0, 0)]
    [InlineData(true, "Middle", 0, 1, 0)]
    [InlineData(true, "Long", 0, 0, 1)]
    [InlineData(false, "Short", 0, 0, 0)]
    [InlineData(false, "Middle", 0, 0, 0)]
    [InlineData(false, "Long", 0, 0, 0)]
    public void Platform_is_called_only_while_vibration_is_on(bool enabled, string operation, int shorts, int middles, int longs)
    {
        var settings = new Game.UseCase.Settings(new Savable(directory.Path));
        settings.EnableVibration(enabled);
        var platform = new Zerin.Platforms.Desktop.Vibrate();
        var vibrate = new Game.UseCase.Vibrate(settings, platform);

        Invoke(vibrate, operation);

        Assert.Equal(enabled, vibrate.Enabled);
        Assert.Equal((shorts, middles, longs), (platform.ShortCount, platform.MiddleCount, platform.LongCount));
    }

    [Fact]
    public void Switch_change_takes_effect_on_the_next_call()
    {
        var settings = new Game.UseCase.Settings(new Savable(directory.Path));
        var platform = new Zerin.Platforms.Desktop.Vibrate();
        var vibrate = new Game.UseCase.Vibrate(settings, platform);

        // One use case object lives through both flips, so it has to ask the settings on each
        // call. The first and third calls count and the second is dropped, giving 2; a value
        // copied at construction would give 3.
        vibrate.Middle();
        settings.EnableVibration(false);
        vibrate.Middle();
        settings.EnableVibration(true);
        vibrate.Middle();

        Assert.Equal(2, platform.MiddleCount);
    }

    private static void Invoke(Zerin.Platforms.IVibrate vibrate, string operation)
    {
        switch (operation)
        {
            case "Short":
                vibrate.Short();
                break;
            case "Middle":
                vibrate.Middle();
                break;
            default:
                vibrate.Long();
                break;
        }
    }
}
