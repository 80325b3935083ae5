namespace Zerin.Engine.Clipboards;

/// <summary>The system's text clipboard, as the game copies to it and pastes from it.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; null when it holds none (empty, or something that is not text).</summary>
    string? GetText();

    void SetText(string text);
}
