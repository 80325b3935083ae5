using System.Globalization;
using System.Numerics;
using Game.Application;

namespace Game;

/// <summary>
/// A script of timed pointer and key events. Each line: seconds after the first frame, then an event —
/// "move X Y", "down", "up", "click X Y" (move, press, and release 0.1 seconds later), "rclick X Y" (the same with the
/// second button), "wheel STEPS" (the mouse wheel turned, up positive), "key NAME" (press, and release
/// 0.1 seconds later) or "screenshot FILE" (a PNG of the next frame). X and Y are window pixels from the top-left
/// corner; "#" starts a comment. "clipboard FILE" puts the text of a file on the clipboard, as a player copies a level
/// from a chat, and "clipboard-save FILE" writes the clipboard's text to a file (an empty one when it holds no text).
/// The host reads it as it reads the mouse and the keyboard, so the screens take a scripted click or key exactly as a
/// real one.
/// </summary>
internal sealed class InputScript : IInputSource
{
    private const double ClickHold = 0.1;

    private readonly List<Event> events;
    private readonly HashSet<Key> heldKeys = [];
    private int next;
    private bool started;
    private Vector2 position;
    private bool pressed;
    private bool secondaryHeld;
    private float wheel;

    private InputScript(List<Event> events)
    {
        this.events = events;
    }

    public enum Kind
    {
        Move,
        Down,
        Up,
        KeyDown,
        KeyUp,
        Screenshot,
        ClipboardFill,
        ClipboardSave,
        SecondaryDown,
        SecondaryUp,
        Wheel,
    }

    /// <summary>Screenshot events of the script, with the file each asks for.</summary>
    public Action<string>? OnScreenshot { get; set; }

    /// <summary>The clipboard the script's clipboard events fill and read: the host's.</summary>
    public IClipboard? Clipboard { get; set; }

    /// <summary>The elapsed time the script runs on; the host's real time since start when not set.</summary>
    public Func<double> Clock { get; set; } = static () => Time.RealTimeSinceStart;

    public IReadOnlyList<Event> Events => events;

    /// <summary>Whether every event has been played.</summary>
    public bool Finished => next >= events.Count;

    public static InputScript Parse(string text) => new(ParseEvents(text));

    /// <summary>
    /// Adds the events of more script lines, for a script written while it plays; an event whose time has already passed
    /// plays on the next frame, after those still waiting from before it.
    /// </summary>
    public void Append(string text)
    {
        events.AddRange(ParseEvents(text));
        var waiting = events[next..];
        events.RemoveRange(next, waiting.Count);
        events.AddRange(waiting.OrderBy(static e => e.At));
    }

    public bool TryGetPointer(long frame, out Vector2 screenPosition, out bool isPressed)
    {
        var now = Clock();
        // A press or release of the pointer or a key ends the frame's events: a release never falls into the frame of
        // its press, and on a slow frame the moves that follow a press wait, so the press lands where the script put it,
        // not further along the drag.
        while (next < events.Count && events[next].At <= now)
        {
            var e = events[next++];
            started |= e.Kind is Kind.Move or Kind.Down or Kind.Up;
            switch (e.Kind)
            {
                case Kind.Move:
                    position = e.Position;
                    continue;
                case Kind.Down:
                    pressed = true;
                    break;
                case Kind.Up:
                    pressed = false;
                    break;
                case Kind.KeyDown:
                    heldKeys.Add(e.Key);
                    break;
                case Kind.KeyUp:
                    heldKeys.Remove(e.Key);
                    break;
                case Kind.SecondaryDown:
                    secondaryHeld = true;
                    break;
                case Kind.SecondaryUp:
                    secondaryHeld = false;
                    break;
                case Kind.Wheel:
                    wheel += e.Position.X;
                    continue;
                case Kind.Screenshot:
                    OnScreenshot?.Invoke(e.Path!);
                    continue;
                case Kind.ClipboardFill or Kind.ClipboardSave:
                    UseClipboard(e);
                    continue;
            }
            break;
        }
        // Window pixels count from the top-left; the engine's from the lower-left.
        screenPosition = new Vector2(position.X, Screen.Height - position.Y);
        isPressed = pressed;
        return started;
    }

    public bool IsKeyHeld(Key key) => heldKeys.Contains(key);

    public bool IsSecondaryHeld => secondaryHeld;

    public float TakeWheel()
    {
        var steps = wheel;
        wheel = 0f;
        return steps;
    }

    private static List<Event> ParseEvents(string text)
    {
        var events = new List<Event>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var parts = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            var where = "line " + (n + 1).ToString(CultureInfo.InvariantCulture);
            if (parts.Length < 2 || !TryNumber(parts[0], out var at) || at < 0)
            {
                throw new FormatException(where + ": expected \"SECONDS EVENT ...\".");
            }
            switch (parts[1])
            {
                case "move" or "click" when parts.Length == 4 && TryNumber(parts[2], out var x) && TryNumber(parts[3], out var y):
                    events.Add(new Event(at, Kind.Move, new Vector2((float)x, (float)y), Key.None));
                    if (parts[1] == "click")
                    {
                        events.Add(new Event(at, Kind.Down, default, Key.None));
                        events.Add(new Event(at + ClickHold, Kind.Up, default, Key.None));
                    }
                    break;
                case "rclick" when parts.Length == 4 && TryNumber(parts[2], out var rx) && TryNumber(parts[3], out var ry):
                    events.Add(new Event(at, Kind.Move, new Vector2((float)rx, (float)ry), Key.None));
                    events.Add(new Event(at, Kind.SecondaryDown, default, Key.None));
                    events.Add(new Event(at + ClickHold, Kind.SecondaryUp, default, Key.None));
                    break;
                case "wheel" when parts.Length == 3 && TryNumber(parts[2], out var steps):
                    events.Add(new Event(at, Kind.Wheel, new Vector2((float)steps, 0f), Key.None));
                    break;
                case "down" when parts.Length == 2:
                    events.Add(new Event(at, Kind.Down, default, Key.None));
                    break;
                case "up" when parts.Length == 2:
                    events.Add(new Event(at, Kind.Up, default, Key.None));
                    break;
                case "key" when parts.Length == 3:
                    if (!TryChord(parts[2], out var keys, out var unknown))
                    {
                        throw new FormatException(where + ": there is no key \"" + unknown + "\" on the keyboard.");
                    }
                    // A chord goes down in the order written and comes up the other way, as fingers do.
                    foreach (var key in keys)
                    {
                        events.Add(new Event(at, Kind.KeyDown, default, key));
                    }
                    for (var k = keys.Count - 1; k >= 0; k--)
                    {
                        events.Add(new Event(at + ClickHold, Kind.KeyUp, default, keys[k]));
                    }
                    break;
                case "screenshot" when parts.Length >= 3:
                    events.Add(new Event(at, Kind.Screenshot, default, Key.None, string.Join(' ', parts[2..])));
                    break;
                case "clipboard" when parts.Length >= 3:
                    events.Add(new Event(at, Kind.ClipboardFill, default, Key.None, string.Join(' ', parts[2..])));
                    break;
                case "clipboard-save" when parts.Length >= 3:
                    events.Add(new Event(at, Kind.ClipboardSave, default, Key.None, string.Join(' ', parts[2..])));
                    break;
                default:
                    throw new FormatException(where + ": unknown event \"" + string.Join(' ', parts[1..]) + "\".");
            }
        }
        // A stable sort keeps a click's move before its press.
        return [.. events.OrderBy(static e => e.At)];
    }

    /// <summary>"Z", or keys held together joined by "+": "Ctrl+Z", "Shift+Tab"; Ctrl and Shift stand for the left ones.</summary>
    private static bool TryChord(string text, out List<Key> keys, out string unknown)
    {
        keys = [];
        unknown = text;
        foreach (var name in text.Split('+'))
        {
            var key = name.ToUpperInvariant() switch
            {
                "CTRL" or "CONTROL" => Key.LeftControl,
                "SHIFT" => Key.LeftShift,
                _ => Keyboard.TryParse(name, out var named) ? named : Key.None,
            };
            if (key == Key.None)
            {
                unknown = name;
                return false;
            }
            keys.Add(key);
        }
        return keys.Count > 0;
    }

    // A file that cannot be read or written is the script's mistake, told in the log; the run goes on as a player's would.
    private void UseClipboard(Event e)
    {
        if (Clipboard is not { } clipboard)
        {
            Logger.Error("the script's clipboard event has no clipboard to use: " + e.Path);
            return;
        }
        try
        {
            if (e.Kind == Kind.ClipboardFill)
            {
                clipboard.SetText(File.ReadAllText(e.Path!));
            }
            else
            {
                File.WriteAllText(e.Path!, clipboard.GetText() ?? string.Empty);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.Error("the script's clipboard event failed on " + e.Path + ": " + exception.Message);
        }
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    internal readonly record struct Event(double At, Kind Kind, Vector2 Position, Key Key, string? Path = null);
}
