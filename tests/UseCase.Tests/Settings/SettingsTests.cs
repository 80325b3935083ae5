/*
 * Exercises the game's settings switches against real files: a test builds settings on a Savable
 * over a temporary directory, flips switches, then builds a second pair on the same directory to
 * stand for a restart. The test runner makes a new instance of the class for every case, so each
 * starts with a directory of its own. Switches travel through the shared theory as slot names,
 * which Flip and Read turn into calls and property reads and which are also the keys in save.json.
 * Sound is the special slot, because it stands over music and effects together.
 */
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
        Assert.True(settings.MusicEnabled);
        Assert.True(settings.EffectsEnabled);
        Assert.False(settings.GraphicLightened);
        Assert.False(settings.KindMarksShown);
        // Building the settings and reading all six switches must leave the directory empty, so
        // the defaults cannot have been saved on the way.
        Assert.Empty(directory.Files());
    }

    /// <summary>
    /// Every slot comes with both values, so one row of each pair sets what the switch already is
    /// by default, such as Vibration true. Those rows pass only if setting an unchanged value is
    /// still raised and saved.
    /// </summary>
    public static TheoryData<string, bool> Switches => new()
    {
        { "Vibration", false },
        { "Vibration", true },
        { "Sound", false },
        { "Sound", true },
        { "Graphic", true },
        { "Graphic", false },
        { "Music", false },
        { "Music", true },
        { "Effects", false },
        { "Effects", true },
        { "KindMarks", true },
        { "KindMarks", false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switch_is_saved_raised_and_read_back_after_a_restart(string slot, bool value)
    {
        var settings = new Game.UseCase.Settings(new Savable(directory.Path));
        var raised = new List<bool>();
        // All six streams feed one list of bare values, so a second stream firing by mistake shows
        // up as an extra entry.
        using var subscriptions = new CompositeDisposable(
            settings.OnEnabledVibration.Subscribe(f => raised.Add(f)),
            settings.OnEnabledSound.Subscribe(f => raised.Add(f)),
            settings.OnGraphicLightened.Subscribe(f => raised.Add(f)),
            settings.OnEnabledMusic.Subscribe(f => raised.Add(f)),
            settings.OnEnabledEffects.Subscribe(f => raised.Add(f)),
            settings.OnKindMarksShown.Subscribe(f => raised.Add(f)));
        // Subscribing must not replay the current value; otherwise six entries would already be
        // here.
        Assert.Empty(raised);

        Flip(settings, slot, value);

        // The sound switch is both of the separate ones; switching it raises each of the three once.
        Assert.Equal(slot == "Sound" ? [value, value, value] : [value], raised);
        Assert.Equal(value, Read(settings, slot));
        var restarted = new Game.UseCase.Settings(new Savable(directory.Path));
        Assert.Equal(value, Read(restarted, slot));
        // A row that sets the default, such as Music true, would read the same after a restart
        // even if nothing had been saved; loading the key directly proves that it was written.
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
        Assert.Equal((false, false), (restarted.MusicEnabled, restarted.EffectsEnabled));
    }

    /// <summary>
    /// The columns are the file's text, then the expected music, effects and sound. Sound is
    /// expected on when either of the others is on: in the fourth row Effects is missing and takes
    /// false from Sound, yet Music true makes sound true.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> SoundFiles => new()
    {
        // A file of an earlier version knows only the one sound switch: music and effects both follow it.
        { """{"Vibration":true,"Sound":false,"Graphic":false}""", false, false, false },
        { """{"Vibration":true,"Sound":true,"Graphic":true}""", true, true, true },
        // The separate switches win over the old one where both are written.
        { """{"Sound":true,"Music":false,"Effects":true}""", false, true, true },
        { """{"Sound":false,"Music":true}""", true, false, true },
        { """{"Music":false,"Effects":false}""", false, false, false },
    };

    [Theory]
    [MemberData(nameof(SoundFiles))]
    public void Music_and_effects_are_read_from_their_own_keys_or_else_from_the_old_sound_switch(string file, bool music, bool effects, bool sound)
    {
        File.WriteAllText(Path.Combine(directory.Path, "save.json"), file);

        var settings = new Game.UseCase.Settings(new Savable(directory.Path));

        Assert.Equal((music, effects, sound), (settings.MusicEnabled, settings.EffectsEnabled, settings.SoundEnabled));
        Assert.False(settings.KindMarksShown);
    }

    [Fact]
    public void Music_off_keeps_effects_and_writes_the_old_switch_for_an_earlier_version()
    {
        var settings = new Game.UseCase.Settings(new Savable(directory.Path));

        settings.EnableMusic(false);
        var savable = new Savable(directory.Path);
        // Effects are still on here, so the old key must hold true; it turns false only after the
        // second switch goes off too.
        Assert.True(savable.Load<bool>("Sound", out var oldSwitch));
        settings.EnableEffects(false);
        // The same Savable is asked again after another instance has written, so it must give the
        // new value and not the one it loaded before.
        Assert.True(savable.Load<bool>("Sound", out var bothOff));

        Assert.Equal((false, false, true, false), (settings.MusicEnabled, settings.EffectsEnabled, oldSwitch, bothOff));
        Assert.False(settings.SoundEnabled);
        settings.EnableSound(true);
        Assert.Equal((true, true), (settings.MusicEnabled, settings.EffectsEnabled));
    }

    /// <summary>
    /// Graphic has no case and lands in the default branch, as it does in Read. A new switch needs
    /// a case in both, or it would be tested as Graphic.
    /// </summary>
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
            case "Music":
                settings.EnableMusic(value);
                break;
            case "Effects":
                settings.EnableEffects(value);
                break;
            case "KindMarks":
                settings.ShowKindMarks(value);
                break;
            default:
                settings.GraphicLighten(value);
                break;
        }
    }

    private static bool Read(Game.UseCase.Settings settings, string slot) => slot switch
    {
        "Vibration" => settings.VibrationEnabled,
        "Sound" => settings.SoundEnabled,
        "Music" => settings.MusicEnabled,
        "Effects" => settings.EffectsEnabled,
        "KindMarks" => settings.KindMarksShown,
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
        // The disk is filled only once the settings, subscription and log capture exist, so the
        // first write to meet the lack of space is the save inside EnableSound.
        disk.Fill();

        settings.EnableSound(false);

        Assert.False(settings.SoundEnabled);
        Assert.Equal([false], raised);
        Assert.Contains(log.All, line => line.StartsWith("warning: the setting Sound could not be saved", StringComparison.Ordinal));
        // A failed save must not leave a partly written save.json, which the next start would try
        // to read.
        Assert.False(File.Exists(disk["save.json"]));
    }
}
