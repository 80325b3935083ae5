namespace Zerin.Engine.Window;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "Cubeway";

    /// <summary>Size of the drawing area in screen coordinates.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Resizable { get; init; } = true;

    public bool VSync { get; init; } = true;

    public bool HighDpi { get; init; } = true;

    /// <summary>Four-sample anti-aliasing.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Frames a second to wait for when not 0; with vsync off and 0, as fast as it goes.</summary>
    public int TargetFps { get; init; }

    public bool FullScreen { get; init; }

    /// <summary>Whether to open a playback device; without one, sources run on the silent device.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Opens the window hidden while false (raylib's hidden-window flag), until <see cref="WindowHost.Show"/>.</summary>
    public bool Visible { get; init; } = true;
}
