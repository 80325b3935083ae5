/*
 * Lets callers ask for a vibration by length alone; each implementation sets its own strength and
 * seconds.
 */
namespace Zerin.Platforms;

/// <summary>Haptic feedback in three strengths.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Names kept: the three vibrations are Short, Middle and Long on every platform.")]
public interface IVibrate
{
    void Short();

    void Middle();

    void Long();
}
