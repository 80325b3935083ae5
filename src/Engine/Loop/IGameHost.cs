using R3;
using Zerin.Engine.Inputs;

namespace Zerin.Engine.Loop;

/// <summary>
/// Runs one frame loop: feeds it time and input, gives it a screen size and, for a window, draws it. A game runs the
/// same frames on every host; only where the time, the input and the pictures come from differs.
/// </summary>
public interface IGameHost : IDisposable
{
    GameLoop Loop { get; }

    /// <summary>A script or test that stands in for the player's hands, read once a frame as the host's own devices are.</summary>
    IInputSource? InputSource { get; set; }

    /// <summary>Whether the host draws its frames, so that it can write pictures of them.</summary>
    bool CanTakeScreenshots { get; }

    /// <summary>Publishes the path of each screenshot once it is written.</summary>
    Observable<string> OnScreenshotSaved { get; }

    /// <summary>The player asked to close the game from outside it (the window's close button); never on a host without a window.</summary>
    bool CloseRequested { get; }

    /// <summary>Writes the next drawn frame to a PNG file; only where <see cref="CanTakeScreenshots"/>.</summary>
    void RequestScreenshot(string path);

    /// <summary>Runs one frame.</summary>
    void Frame();

    /// <summary>Runs frames until <see cref="Quit"/> is called or the window closes.</summary>
    void Run();

    void Quit();
}
