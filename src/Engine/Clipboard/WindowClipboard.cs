using Raylib_cs;

namespace Zerin.Engine;

/// <summary>The desktop's clipboard, through the window's native library; only while a window is open.</summary>
public sealed class WindowClipboard : IClipboard
{
    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Raylib.SetClipboardText(text);
    }
}
