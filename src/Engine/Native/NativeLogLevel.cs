namespace Zerin.Engine.Native;

/// <summary>How much a native library's line matters, as the game's log sorts it.</summary>
public enum NativeLogLevel
{
    Info,
    Warning,
    Error,
}
