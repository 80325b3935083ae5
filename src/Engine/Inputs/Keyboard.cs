using Raylib_cs;

namespace Zerin.Engine.Inputs;

/// <summary>
/// The one table of the keys the game knows: what the window host reads from the keyboard, and the names an input
/// script may press. A key missing here can be neither typed nor scripted.
/// </summary>
public static class Keyboard
{
    private static readonly (Key Key, KeyboardKey Native)[] Table = Build();

    private static readonly Dictionary<string, Key> ByName = Table.ToDictionary(static e => e.Key.ToString(), static e => e.Key, StringComparer.OrdinalIgnoreCase);

    private static readonly Key[] AllKeys = [.. Table.Select(static e => e.Key)];

    /// <summary>Every key of the table, in table order.</summary>
    public static ReadOnlySpan<Key> Keys => AllKeys;

    /// <summary>The key a name stands for ("Escape", "enter", "F11", "R"), by its name only: numbers are not names.</summary>
    public static bool TryParse(string name, out Key key) => ByName.TryGetValue(name, out key);

    internal static ReadOnlySpan<(Key Key, KeyboardKey Native)> NativeKeys => Table;

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
        };
        for (var i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        for (var i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }
        return list.ToArray();
    }
}
