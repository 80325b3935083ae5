using Cubeway.Tests.Support;
using Game.UseCase;
using R3;
using Zerin.Data;

namespace Cubeway.UseCase.Tests.Settings;

public sealed class SettingsTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();

    public void Dispose() => directory.Dispose();

    [Fact]
    public void Fresh_installation_has_vibration_and_sound_on_and_writes_nothing()
    {
        var settings = new Game.UseCase.Settings(new Savable(directory.Path));

        Assert.True(settings.VibrationEnabled);
        Assert.True(settings.SoundEnabled);
        Assert.False(settings.GraphicLightened);
        Assert.Empty(directory.Files());
    }

    public static TheoryData<string, bool> Switches => new()
    {
        { "Vibration", false },
        { "Vibration", true },
        { "Sound", false },
        { "Sound", true },
        { "Graphic", true },
        { "Graphic", false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switch_is_saved_raised_and_read_back_after_a_restart(string slot, bool value)
    {
        var settings = new Game.UseCase.Settings(new Savable(directory.Path));
        var raised = new List<bool>();
        using var subscriptions = new CompositeDisposable(
            settings.OnEnabledVibration.Subscribe(f => raised.Add(f)),
            settings.OnEnabledSound.Subscribe(f => raised.Add(f)),
            settings.OnGraphicLightened.Subscribe(f => raised.Add(f)));
        Assert.Empty(raised);

        Flip(settings, slot, value);

        Assert.Equal([value], raised);
        Assert.Equal(value, Read(settings, slot));
        var restarted = new Game.UseCase.Settings(new Savable(directory.Path));
        Assert.Equal(value, Read(restarted, slot));
        Assert.True(new Savable(directory.Path).Load<bool>(slot, out var stored));
        Assert.Equal(value, stored);
        Assert.Equal(["save.json"], directory.Files());
    }

    [Fact]
    public void Sound_off_survives_a_restart_and_leaves_the_other_switches_at_their_defaults()
    {
        new Game.UseCase.Settings(new Savable(directory.Path)).EnableSound(false);

        var restarted = new Game.UseCase.Settings(new Savable(directory.Path));

        Assert.Equal((true, false, false), (restarted.VibrationEnabled, restarted.SoundEnabled, restarted.GraphicLightened));
    }

    private static void Flip(Game.UseCase.Settings settings, string slot, bool value)
    {
        switch (slot)
        {
            case "Vibration":
                settings.EnableVibration(value);
                break;
            case "Sound":
                settings.EnableSound(value);
                break;
            default:
                settings.GraphicLighten(value);
                break;
        }
    }

    private static bool Read(ISettings settings, string slot) => slot switch
    {
        "Vibration" => settings.VibrationEnabled,
        "Sound" => settings.SoundEnabled,
        _ => settings.GraphicLightened,
    };

    [SmallDiskFact]
    public void A_switch_on_a_full_disk_takes_effect_for_this_run_and_the_failure_is_logged()
    {
        using var disk = new SmallDisk();
        var settings = new Game.UseCase.Settings(new Savable(disk.Path));
        var raised = new List<bool>();
        using var subscription = settings.OnEnabledSound.Subscribe(raised.Add);
        using var log = new LogCapture();
        disk.Fill();

        settings.EnableSound(false);

        Assert.False(settings.SoundEnabled);
        Assert.Equal([false], raised);
        Assert.Contains(log.All, line => line.StartsWith("warning: the setting Sound could not be saved", StringComparison.Ordinal));
        Assert.False(File.Exists(disk["save.json"]));
    }
}
