namespace Zerin.Platforms;

/// <summary>Opens a web link in the player's browser.</summary>
public interface IUrlOpener
{
    /// <summary>True when the link was handed to the browser; only http and https links are.</summary>
    bool Open(string url);
}
