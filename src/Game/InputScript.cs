using System.Globalization;
using System.Numerics;
using Zerin.Engine;

namespace Game;

/// <summary>
/// A script of timed pointer and key events. Each line: seconds after the first frame, then an event —
/// "move X Y", "down", "up", "click X Y" (move, press, and release 0.1 seconds later), "key NAME" or
/// "screenshot FILE" (a PNG of the next frame). X and Y are window pixels from the top-left corner; "#" starts a comment.
/// </summary>
internal sealed class InputScript : IPointerSource
{
    private const double ClickHold = 0.1;

    private readonly List<Event> events;
    private int next;
    private bool started;
    private Vector2 position;
    private bool pressed;

    private InputScript(List<Event> events)
    {
        this.events = events;
    }

    public enum Kind
    {
        Move,
        Down,
        Up,
        Key,
        Screenshot,
    }

    /// <summary>Key events of the script, handed to the game's key actions.</summary>
    public Action<Key>? OnKey { get; set; }

    /// <summary>Screenshot events of the script, with the file each asks for.</summary>
    public Action<string>? OnScreenshot { get; set; }

    /// <summary>The elapsed time the script runs on; the host's real time since start when not set.</summary>
    public Func<double> Clock { get; set; } = static () => Time.RealTimeSinceStart;

    public static InputScript Parse(string text)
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
                case "down" when parts.Length == 2:
                    events.Add(new Event(at, Kind.Down, default, Key.None));
                    break;
                case "up" when parts.Length == 2:
                    events.Add(new Event(at, Kind.Up, default, Key.None));
                    break;
                case "key" when parts.Length == 3 && Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key) && key != Key.None:
                    events.Add(new Event(at, Kind.Key, default, key));
                    break;
                case "screenshot" when parts.Length >= 3:
                    events.Add(new Event(at, Kind.Screenshot, default, Key.None, string.Join(' ', parts[2..])));
                    break;
                default:
                    throw new FormatException(where + ": unknown event \"" + string.Join(' ', parts[1..]) + "\".");
            }
        }
        // A stable sort keeps a click's move before its press.
        return new InputScript([.. events.OrderBy(static e => e.At)]);
    }

    public IReadOnlyList<Event> Events => events;

    public bool TryGetPointer(long frame, out Vector2 screenPosition, out bool isPressed)
    {
        var now = Clock();
        // A press or release ends the frame's events: a release never falls into the frame of its press, and on a slow
        // frame the moves that follow a press wait, so the press lands where the script put it, not further along the drag.
        var changed = false;
        while (next < events.Count && events[next].At <= now)
        {
            var e = events[next];
            if (changed)
            {
                break;
            }
            next++;
            started = true;
            switch (e.Kind)
            {
                case Kind.Move:
                    position = e.Position;
                    break;
                case Kind.Down:
                    pressed = true;
                    changed = true;
                    break;
                case Kind.Up:
                    pressed = false;
                    changed = true;
                    break;
                case Kind.Key:
                    OnKey?.Invoke(e.Key);
                    break;
                case Kind.Screenshot:
                    OnScreenshot?.Invoke(e.Path!);
                    break;
            }
        }
        // Window pixels count from the top-left; the engine's from the lower-left.
        screenPosition = new Vector2(position.X, Screen.Height - position.Y);
        isPressed = pressed;
        return started;
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    internal readonly record struct Event(double At, Kind Kind, Vector2 Position, Key Key, string? Path = null);
}
