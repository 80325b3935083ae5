/*
 * Pairs engine keys with raylib's key codes in one table built at type initialization, listing the
 * named keys singly and filling the runs by counting up from the first key of each.
 */
using Raylib_cs;

namespace Zerin.Engine;

/// <summary>raylib's key codes for the keys the engine knows.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Native)[] Keys = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace),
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
        // Adding i to both sides pairs the right keys only while both enums number F1 to F12
        // consecutively; i = 11 reaches F12.
        for (var i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        for (var i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }
        // Both runs must start at zero and ascend: i = 9 pairs Key.Digit0 + 9 with
        // KeyboardKey.Nine.
        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }
        return list.ToArray();
    }
}
