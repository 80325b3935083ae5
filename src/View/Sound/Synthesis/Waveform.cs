namespace Game.View.Sound.Synthesis;

/// <summary>Shape of the wave an <see cref="Oscillator"/> produces.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
