using Raylib_cs;

namespace Zerin.Engine.Inputs;

/// <summary>
/// The first connected gamepad, read as the keyboard: the pad and the left stick are the arrows, the face buttons are
/// Enter (pick up, drop, press), Escape (back), Space (run) and R (retry), the shoulders Tab; and its rumble motors.
/// Only a window host reads it; without a window there is no device to ask.
/// </summary>
public static class Gamepad
{
    /// <summary>How far the stick must lean before it counts as an arrow held.</summary>
    public const float StickThreshold = 0.5f;

    private const int Pad = 0;

    private static readonly (GamepadButton Button, Key Key)[] Table =
    [
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Enter),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.RightFaceLeft, Key.Space),
        (GamepadButton.RightFaceUp, Key.R),
        (GamepadButton.MiddleRight, Key.Enter),
        (GamepadButton.MiddleLeft, Key.Escape),
        (GamepadButton.LeftTrigger1, Key.Tab),
        (GamepadButton.RightTrigger1, Key.Tab),
    ];

    /// <summary>Whether a window is open to read a pad through; set by the window host.</summary>
    public static bool IsReadable { get; internal set; }

    /// <summary>The keys the pad's buttons stand for, in table order.</summary>
    public static IEnumerable<(string Button, Key Key)> Buttons => Table.Select(static e => (e.Button.ToString(), e.Key));

    /// <summary>The key a stick position stands for: the arrow it leans towards past the threshold, else none.</summary>
    /// <param name="x">Left to right, −1 to 1.</param>
    /// <param name="y">Up to down, −1 to 1, as the pad reports it.</param>
    public static Key StickKey(float x, float y)
    {
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold)
        {
            return Key.None;
        }
        return MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? Key.Right : Key.Left) : (y > 0 ? Key.Down : Key.Up);
    }

    /// <summary>Whether the connected pad holds a button or the stick that stands for <paramref name="key"/>.</summary>
    public static bool Holds(Key key)
    {
        if (!IsReadable || !Raylib.IsGamepadAvailable(Pad))
        {
            return false;
        }
        foreach (var (button, k) in Table)
        {
            if (k == key && Raylib.IsGamepadButtonDown(Pad, button))
            {
                return true;
            }
        }
        return key != Key.None && StickKey(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)) == key;
    }

    /// <summary>Runs both motors of the connected pad at <paramref name="strength"/> (0 to 1) for <paramref name="seconds"/>; nothing without one.</summary>
    public static void Rumble(float strength, float seconds)
    {
        if (!IsReadable || !Raylib.IsGamepadAvailable(Pad))
        {
            return;
        }
        var s = Math.Clamp(strength, 0f, 1f);
        Raylib.SetGamepadVibration(Pad, s, s, Math.Max(0f, seconds));
    }
}
