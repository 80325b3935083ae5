namespace Game.View.Sound.Synthesis;

/// <summary>One resonance of a struck object: its pitch, loudness and how fast it dies.</summary>
/// <param name="Frequency">Hertz.</param>
/// <param name="Amplitude">Relative loudness.</param>
/// <param name="HalfLife">Seconds in which the resonance halves.</param>
public readonly record struct Mode(double Frequency, double Amplitude, double HalfLife);
