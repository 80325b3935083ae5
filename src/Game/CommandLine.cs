/*
 * Turns the argument list into one object of options. Parse walks the arguments once from left to
 * right, sets the flags itself and hands each option that takes a value to Set, which stores text
 * as it stands and checks seconds. Rules that join two options wait until the walk is over, so the
 * order of the arguments makes no difference to them. The first problem ends the parse with null
 * and a message for the caller to show. Paths are only stored here, neither opened nor checked.
 */
using System.Globalization;

namespace Game;

/// <summary>The program's options, read from its arguments.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// The default of 3 seconds named in this text is also the initial value of ScreenshotAfter;
    /// change both together.
    /// </summary>
    public const string Usage = """
        Usage: Cubeway [options]

          --data-dir DIR         keep settings, progress, logs and the window size in DIR
                                 (default: CUBEWAY_DATA_DIR, else the user's application data folder)
          --screenshot FILE      write a PNG of the window to FILE, then quit (unless --quit-after is given)
          --after SECONDS        when to take the screenshot, in seconds after the first frame (default 3)
          --quit-after SECONDS   quit this many seconds after the first frame
          --input FILE           play a script of timed pointer, key and screenshot events (see the README)
          --report-layout FILE   append a JSON line to FILE each time the puzzle field or the map stands still:
                                 where its columns, cells, ball and buttons are, in window pixels
          --level ID             open the packed level with this id on the puzzle screen once the title shows
          --moves HANDS          with --level: play these hands on a bare field instead ("2,2>2,1 run", as
                                 the level tool prints them) and print the state reached when the window closes
          --shots DIR            with --level: write pictures of the bare field at rest, mid-kick and after a
                                 brick breaks into DIR, then quit
          --headless             run without a window, on a fixed clock as fast as it goes, with the window's
                                 last size; needs --quit-after, draws nothing (no --screenshot; a script's
                                 pictures are skipped)
          --lighter-graphics     switch lighter graphics on (saved like the setting)
          --report-startup       print the start-up times once the title screen shows
          --frame-log FILE       write a line a frame to FILE: the loop's time, the collections and the bytes
                                 allocated, and the screen change under way
          --help                 show this text
        """;

    /// <summary>
    /// Null when the option is absent, and never empty, since Parse refuses an empty value; the
    /// other text options keep the same rule.
    /// </summary>
    public string? DataDirectory { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// Holds 3 even when no picture is asked for, so only ScreenshotPath tells whether to take one.
    /// </summary>
    public double ScreenshotAfter { get; private set; } = 3d;

    /// <summary>
    /// Null means not given, which differs from 0, an accepted value; the headless check in Parse
    /// relies on that.
    /// </summary>
    public double? QuitAfter { get; private set; }

    public string? InputScript { get; private set; }

    public string? LayoutReportPath { get; private set; }

    public string? FrameLogPath { get; private set; }

    public bool LighterGraphics { get; private set; }

    public bool Headless { get; private set; }

    public bool ReportStartup { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        var line = new CommandLine();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    // The walk goes on after this, so "--help" followed by an unknown option still
                    // ends in an error.
                    line.Help = true;
                    break;
                case "--lighter-graphics":
                    line.LighterGraphics = true;
                    break;
                case "--headless":
                    line.Headless = true;
                    break;
                case "--report-startup":
                    line.ReportStartup = true;
                    break;
                case "--data-dir" or "--screenshot" or "--input" or "--report-layout" or "--frame-log" or "--after" or "--quit-after":
                    // The bounds test must come first, as the option may be the last argument.
                    if (i + 1 >= args.Count || args[i + 1].Length == 0)
                    {
                        error = arg + " needs a value.";
                        return null;
                    }
                    // Moves past the value so that the loop doesn't read it as an option: for
                    // "--after 5 --headless", i goes from 0 to 1 here and the loop then goes on at
                    // 2.
                    var value = args[++i];
                    if (!line.Set(arg, value, out error))
                    {
                        return null;
                    }
                    break;
                default:
                    error = "unknown option " + arg + ".";
                    return null;
            }
        }
        if (line.Headless && line.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window: the headless host draws nothing.";
            return null;
        }
        // Help is let through without a time to quit, so "--headless --help" parses.
        if (line.Headless && line.QuitAfter is null && !line.Help)
        {
            error = "--headless needs --quit-after: without a window there is nobody to close it.";
            return null;
        }
        return line;
    }

    private bool Set(string option, string value, out string error)
    {
        error = string.Empty;
        switch (option)
        {
            case "--data-dir":
                DataDirectory = value;
                return true;
            case "--screenshot":
                ScreenshotPath = value;
                return true;
            case "--input":
                InputScript = value;
                return true;
            case "--report-layout":
                LayoutReportPath = value;
                return true;
            case "--frame-log":
                FrameLogPath = value;
                return true;
        }
        // The invariant culture makes "2.5" read alike on every machine, while "2,5" is refused.
        // NaN passes the test for negatives, so the finite test has to catch it, along with
        // infinity.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0d || !double.IsFinite(seconds))
        {
            error = option + " needs a number of seconds, not \"" + value + "\".";
            return false;
        }
        if (option == "--after")
        {
            ScreenshotAfter = seconds;
        }
        else
        {
            // Whatever isn't "--after" lands here, so a new option with a value needs its own case
            // above as well as a label in Parse.
            QuitAfter = seconds;
        }
        return true;
    }
}
