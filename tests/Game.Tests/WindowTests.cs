/*
 * Starts the game through GameRun in a real window, has it save a picture at a given time, and
 * judges the pixels of that picture. The tests go through Screenshot, which builds the arguments,
 * writes the input script if there is one, checks the exit code and reads the PNG back. Positions
 * come mostly from TitleLayout; Sample averages the colour at a known spot, while Find searches an
 * area for one matching pixel. Scripted inputs must come earlier than the picture's time. Runs
 * share state when a test hands them the same data directory.
 */
using Cubeway.Tests.Support;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The built game in a real window: its pictures at chosen moments, read back pixel by pixel.</summary>
public sealed class WindowTests(ITestOutputHelper output)
{
    private static readonly (byte R, byte G, byte B) LaunchBackground = (247, 247, 242);
    private static readonly (byte R, byte G, byte B) TitleBackground = (219, 232, 245);
    /// <summary>
    /// Taken from the game's own values, as is the puzzle background, so these expectations follow
    /// a change of colour; the two literals above have to be edited by hand.
    /// </summary>
    private static readonly (byte R, byte G, byte B) MapBackground = Bytes(Game.View.SceneValues.MapBackground);
    private static readonly (byte R, byte G, byte B) PuzzleBackground = Bytes(Game.View.FieldLook.Background);

    [WindowFact]
    public void The_launch_logo_shows_the_block_and_the_ball_on_a_plain_background()
    {
        var picture = Screenshot("launch.png", after: 0.3);

        // The size comes first because the pixel positions below are worked out from TitleLayout
        // and would hit other things in a window of another size.
        Assert.Equal((TitleLayout.Width, TitleLayout.Height), (picture.Width, picture.Height));
        AssertNear(LaunchBackground, picture[20, 20]);
        AssertNear(LaunchBackground, picture[TitleLayout.Width - 20, TitleLayout.Height - 20]);
        // The logo's left face, right face and ball, from the middle of the window upwards.
        var (cx, cy) = (TitleLayout.Width / 2, TitleLayout.Height / 2);
        // The tolerance is 30 instead of the default 12, so a red of 207 still passes for 237 and
        // 206 does not.
        AssertNear((237, 158, 82), picture[cx - 50, cy - 10], 30);
        AssertNear((204, 115, 56), picture[cx + 50, cy - 10], 30);
        // Picture rows count downwards, so subtracting 102 goes up from the middle. The ball is
        // judged by high blue and low red, with green left free.
        var ball = picture[cx, cy - 102];
        Assert.True(ball.B > 180 && ball.R < 120, $"expected the blue ball, found {ball}");
    }

    [WindowFact]
    public void The_title_screen_shows_its_start_button_and_the_two_group_buttons_where_they_belong()
    {
        var picture = Screenshot("title.png", after: 5);

        AssertNear(TitleBackground, picture[8, TitleLayout.Height / 2]);
        AssertOrange(Sample(picture, TitleLayout.StartButton + new Vector2(-95f, 0f)));
        // The negative y offset moves the sample 25 pixels up from the button's centre.
        AssertBlue(Sample(picture, TitleLayout.SettingButton + new Vector2(0f, -25f)));
        AssertBlue(Sample(picture, TitleLayout.InfoButton + new Vector2(0f, -25f)));
        // Between the start button and the bottom row nothing is open yet.
        AssertNear(TitleBackground, Sample(picture, TitleLayout.SettingsMemberFace(1)));
    }

    [WindowFact]
    public void A_scripted_click_opens_the_settings_and_a_second_one_switches_sound_off()
    {
        var setting = TitleLayout.SettingButton;
        var sound = TitleLayout.SettingsMemberFace(1);
        // Both runs start on a fresh data directory, so the second repeats the click that opens
        // the settings before it clicks the sound button at 5.6.
        var open = Screenshot("settings-open.png", after: 5.5, script: [Click(4.2, setting)]);
        var switched = Screenshot("settings-sound-off.png", after: 6.5, script: [Click(4.2, setting), Click(5.6, sound)]);

        var soundLamp = TitleLayout.SettingsMemberLamp(1);
        var vibrationLamp = TitleLayout.SettingsMemberLamp(0);
        AssertGreen(Sample(open, soundLamp));
        AssertGreen(Sample(open, vibrationLamp));
        AssertGrey(Sample(switched, soundLamp));
        // The vibration lamp is the control: it must stay green, which shows that the click
        // switched sound and not the whole row.
        AssertGreen(Sample(switched, vibrationLamp));
    }

    [WindowFact]
    public void The_captions_of_the_information_row_stand_apart_with_every_link_configured()
    {
        var data = GameRun.NewDataDirectory();
        // The file has to be in the data directory before the game starts, as the run below gets
        // nothing but the directory's path.
        File.WriteAllText(Path.Combine(data, "links.json"), """
            {"store": "https://cubeway.example/store", "moreGames": "https://cubeway.example/games",
             "privacyPolicy": "https://cubeway.example/privacy", "terms": "https://cubeway.example/terms"}
            """);

        var open = Screenshot("info-open.png", after: 5.5, script: [Click(4.2, TitleLayout.InfoButton)], dataDirectory: data);

        // The captions lie under the members' faces, each within its own place: halfway between two members the band
        // under them holds no text.
        var centres = Enumerable.Range(0, 5).Select(static i => TitleLayout.Project(new Vector3((i - 2) * Game.View.SceneValues.GroupSpacing, Game.View.SceneValues.GroupRowY, 0f))).ToList();
        // Just the height is used: the projected row 0.72 world units below the members' centres.
        var under = TitleLayout.Project(new Vector3(0f, Game.View.SceneValues.GroupRowY - 0.72f, 0f)).Y;
        // The band runs from 12 pixels above that height to 40 below it; a height of 800 gives
        // rows 788 to 840.
        var (top, bottom) = ((int)under - 12, (int)under + 40);
        for (var i = 0; i < centres.Count; i++)
        {
            // This loop gives the next one its meaning: with no captions at all, the gaps between
            // them would be empty too.
            Assert.True(Find(open, (int)centres[i].X - 20, (int)centres[i].X + 20, top, bottom, IsCaptionText), $"no caption under member {i}");
        }
        for (var i = 0; i + 1 < centres.Count; i++)
        {
            // Five members leave four gaps, hence the bound i + 1. A strip five pixels wide in the
            // middle of the gap must be free of dark pixels.
            var half = (int)((centres[i].X + centres[i + 1].X) / 2f);
            Assert.False(Find(open, half - 2, half + 2, top, bottom, IsCaptionText), $"the captions of members {i} and {i + 1} run into each other at x = {half}");
        }
    }

    [WindowFact]
    public void The_window_opens_at_the_size_it_had_last_time()
    {
        var data = GameRun.NewDataDirectory();
        File.WriteAllText(Path.Combine(data, "window.json"), """{ "width": 600, "height": 800, "fullScreen": false }""");

        var picture = Screenshot("resized.png", after: 0.3, dataDirectory: data);

        Assert.Equal((600, 800), (picture.Width, picture.Height));
        // Read again after the run has ended, so a game that wrote another size over the file on
        // its way out fails here.
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
        Assert.Equal(600, saved.RootElement.GetProperty("width").GetInt32());
        Assert.Equal(800, saved.RootElement.GetProperty("height").GetInt32());
    }

    [WindowFact]
    public void Settings_persist_from_one_run_to_the_next()
    {
        var data = GameRun.NewDataDirectory();
        var sound = TitleLayout.SettingsMemberFace(1);
        // The picture is not looked at; this run is there to leave the switched setting in the
        // data directory.
        Screenshot("persist-first.png", after: 6.5, script: [Click(4.2, TitleLayout.SettingButton), Click(5.6, sound)], dataDirectory: data);

        // Opens the settings without touching the sound button, because another click there would
        // switch the setting again.
        var again = Screenshot("persist-second.png", after: 5.5, script: [Click(4.2, TitleLayout.SettingButton)], dataDirectory: data);

        AssertGrey(Sample(again, TitleLayout.SettingsMemberLamp(1)));
    }

    [WindowFact]
    public void The_start_button_opens_the_map_with_its_first_level_in_the_middle()
    {
        var picture = Screenshot("map.png", after: 8.5, script: [Click(4.2, TitleLayout.StartButton)]);

        AssertNear(MapBackground, picture[20, 20]);
        // The camera looks at the level under the ball, so the first level's block stands on the window's middle
        // column, below its centre, with the play button just in front of it.
        var middle = TitleLayout.Width / 2;
        // Multiplying before dividing matters with whole numbers: 3 / 4 on its own would be 0 and
        // the area would end at the top of the picture.
        Assert.True(
            Find(picture, middle - 4, middle + 4, TitleLayout.Height / 2, TitleLayout.Height * 3 / 4, IsLevelRed),
            "no level block on the middle column of the map");
        Assert.True(
            Find(picture, middle, middle + 80, TitleLayout.Height * 3 / 5, TitleLayout.Height * 4 / 5, IsOrange),
            "no play button beside the first level");
    }

    [WindowFact]
    public void Enter_on_the_map_opens_the_first_level_on_the_puzzle_screen()
    {
        // The Enter line has the same form as a click line, time first. It comes at 9, when the
        // map is already up, as the map test sees it at 8.5.
        var picture = Screenshot("puzzle.png", after: 13, script: [Click(4.2, TitleLayout.StartButton), "9 key Enter"]);

        AssertNear(PuzzleBackground, picture[20, 20]);
        AssertNear(PuzzleBackground, picture[TitleLayout.Width - 20, TitleLayout.Height / 4]);
        // The level's goal block and its ball on the field in the middle band of the window.
        var (top, bottom) = (TitleLayout.Height * 2 / 5, TitleLayout.Height * 2 / 3);
        // The right bound is Width - 1 because Find includes its bounds. The limits are tighter
        // than in IsLevelRed: green and blue must both stay under 90.
        Assert.True(Find(picture, 0, TitleLayout.Width - 1, top, bottom, static c => c.R > 200 && c.G < 90 && c.B < 90), "no goal block on the puzzle field");
        Assert.True(Find(picture, 0, TitleLayout.Width - 1, top, bottom, static c => c.B > 200 && c.G > 150 && c.R < 150), "no ball on the puzzle field");
    }

    /// <summary>
    /// Without a script no --input is passed, and without a data directory the run gets a new one,
    /// so a test that needs saved state must pass its own. The name is a file in one common folder;
    /// two shots with the same name overwrite each other.
    /// </summary>
    private Png Screenshot(string name, double after, string[]? script = null, string? dataDirectory = null)
    {
        var path = Path.Combine(GameRun.ScreenshotDirectory, name);
        // Removes the picture of an earlier run, so that the existence check below proves this run
        // wrote one. Deleting a missing file does nothing.
        File.Delete(path);
        var args = new List<string>
        {
            "--data-dir", dataDirectory ?? GameRun.NewDataDirectory(),
            "--screenshot", path,
            "--after", after.ToString(CultureInfo.InvariantCulture),
        };
        if (script is not null)
        {
            var scriptPath = TestScratch.NewFile("input-", ".txt");
            File.WriteAllLines(scriptPath, script);
            args.AddRange(["--input", scriptPath]);
        }
        var run = GameRun.Start(args, window: true);
        // Logged before the assertions, so that a failed run leaves its path and output in the
        // test log as well.
        output.WriteLine(path);
        output.WriteLine(run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(path), "no screenshot was written\n" + run);
        return Png.Read(path);
    }

    /// <summary>
    /// Click(4.2, (270, 640)) gives "4.2 click 270 640". The invariant culture keeps the decimal
    /// point on machines that would write a comma.
    /// </summary>
    private static string Click(double at, Vector2 where) =>
        string.Create(CultureInfo.InvariantCulture, $"{at} click {where.X:F0} {where.Y:F0}");

    /// <summary>The average colour of a 5 × 5 patch, which steps over a stray text pixel.</summary>
    private static (byte R, byte G, byte B) Sample(Png picture, Vector2 at)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                // The position is cut to whole pixels, and the patch reaches two pixels to each
                // side, so the spot has to lie at least that far inside the picture.
                var p = picture[(int)at.X + dx, (int)at.Y + dy];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        // Whole-number division by 25 drops the fraction: a sum of 6199 gives 247.
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    /// <summary>
    /// Compares channel by channel with the limit included: with the default 12, an expected 242
    /// takes 230 to 254. Bytes are subtracted as ints, so a negative difference does not wrap
    /// before Abs.
    /// </summary>
    private static void AssertNear((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual, int tolerance = 12) =>
        Assert.True(
            Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected about {expected}, found {actual}");

    /// <summary>
    /// Expects channels from 0 to 1 and rounds instead of cutting, so 0.5 becomes 128 and not 127.
    /// </summary>
    private static (byte R, byte G, byte B) Bytes(Zerin.Engine.Scenes.Color c) =>
        ((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f));

    /// <summary>
    /// Scans row by row, bounds included, and stops at the first match, so a single pixel is
    /// enough. An area whose right or bottom lies before its left or top gives false.
    /// </summary>
    private static bool Find(Png picture, int left, int right, int top, int bottom, Func<(byte R, byte G, byte B), bool> match)
    {
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                if (match(picture[x, y]))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Dark means a mean under 130 after whole-number division: a channel sum of 389 passes, 390
    /// does not.
    /// </summary>
    private static bool IsCaptionText((byte R, byte G, byte B) c) => (c.R + c.G + c.B) / 3 < 130;

    /// <summary>
    /// The last condition wants a clear lead of red: (225, 150, 100) keeps within the fixed limits
    /// but fails, as 150 is not under 145.
    /// </summary>
    private static bool IsLevelRed((byte R, byte G, byte B) c) => c.R > 220 && c.G < 170 && c.B < 170 && c.G < c.R - 80;

    private static bool IsOrange((byte R, byte G, byte B) c) => c.R > 200 && c.G is > 90 and < 180 && c.B < 110;

    /// <summary>
    /// Takes a darker orange than IsOrange does: (170, 100, 60) passes here, while IsOrange wants
    /// red above 200.
    /// </summary>
    private static void AssertOrange((byte R, byte G, byte B) c) =>
        Assert.True(c.R > 160 && c.G is > 50 and < 140 && c.B < 80 && c.R > c.G + 60, $"expected the orange start button, found {c}");

    /// <summary>
    /// The limit on red tells a button from the title background, whose blue of 245 would pass but
    /// whose red of 219 does not.
    /// </summary>
    private static void AssertBlue((byte R, byte G, byte B) c) =>
        Assert.True(c.B > 180 && c.R < 140 && c.B > c.G, $"expected a blue group button, found {c}");

    private static void AssertGreen((byte R, byte G, byte B) c) =>
        Assert.True(c.G > 100 && c.G > c.R + 60 && c.G > c.B + 50, $"expected a green 'on' lamp, found {c}");

    /// <summary>
    /// Neighbouring channels may differ by up to 24, so red and blue by up to 48. A lamp that
    /// passes AssertGreen fails here, since its green leads red by more than 60.
    /// </summary>
    private static void AssertGrey((byte R, byte G, byte B) c) =>
        Assert.True(Math.Abs(c.R - c.G) < 25 && Math.Abs(c.G - c.B) < 25, $"expected a grey 'off' lamp, found {c}");
}
