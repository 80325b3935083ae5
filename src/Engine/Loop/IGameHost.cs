namespace Zerin.Engine;

/// <summary>Runs one frame loop: feeds it time and input, gives it a screen size and, for a window, draws it.</summary>
public interface IGameHost : IDisposable
{
    GameLoop Loop { get; }

    /// <summary>Runs frames until <see cref="Quit"/> is called or the window closes.</summary>
    void Run();

    void Quit();
}
