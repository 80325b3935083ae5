using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zerin.Engine.Clipboards;

/// <summary>The desktop's clipboard, through the window's native library; only while a window is open.</summary>
public sealed class WindowClipboard : IClipboard
{
    public unsafe string? GetText()
    {
        // The native call answers no text at all (null) when the clipboard is empty or holds a picture.
        var text = Raylib.GetClipboardText();
        if (text == null)
        {
            return null;
        }

        var read = Marshal.PtrToStringUTF8((nint)text);
        return string.IsNullOrEmpty(read) ? null : read;
    }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Raylib.SetClipboardText(text);
    }
}
