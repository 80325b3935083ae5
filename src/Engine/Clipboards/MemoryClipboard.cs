namespace Zerin.Engine.Clipboards;

/// <summary>
/// The clipboard of a host without a window: text kept in the process, which input scripts and tests fill and read
/// as a player would through the system's clipboard.
/// </summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;

    public string? GetText() => text;

    public void SetText(string text) => this.text = text ?? throw new ArgumentNullException(nameof(text));
}
