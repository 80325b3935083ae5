namespace Zerin.Platforms;

/// <summary>Haptic feedback in three strengths.</summary>
public interface IVibrate
{
    void Short();

    void Middle();

    void Long();
}
