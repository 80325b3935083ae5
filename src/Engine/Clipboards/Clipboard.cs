using Zerin.Engine.Inputs;
using Zerin.Engine.Loop;

namespace Zerin.Engine.Clipboards;

/// <summary>
/// Shortcut to the clipboard of the running frame loop, as <see cref="Input"/> is to its input: screens copy and paste
/// through it, and the host decides whether that is the desktop's clipboard (a window) or one kept in the process.
/// </summary>
public static class Clipboard
{
    private static IClipboard Current => GameLoop.Current?.Clipboard ?? throw new InvalidOperationException("No frame loop is running.");

    /// <inheritdoc cref="IClipboard.GetText"/>
    public static string? GetText() => Current.GetText();

    public static void SetText(string text) => Current.SetText(text);
}
