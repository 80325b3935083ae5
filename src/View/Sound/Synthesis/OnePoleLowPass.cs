/*
 * Smooths a signal by moving a stored state part of the way towards each input; SetCutoff leaves
 * that state alone, so retuning mid-signal causes no jump.
 */
namespace Game.View.Sound.Synthesis;

/// <summary>A gentle 6 dB/octave low-pass filter.</summary>
public struct OnePoleLowPass : ISampleProcessor
{
    private double coefficient;
    private double state;

    public OnePoleLowPass(double cutoff, double sampleRate)
    {
        coefficient = 0;
        state = 0;
        SetCutoff(cutoff, sampleRate);
    }

    public void SetCutoff(double cutoff, double sampleRate)
    {
        // Clamping keeps the coefficient in [0, 1): 18 Hz at 44100 gives about 0.0026, and 0 Hz
        // freezes the output.
        coefficient = 1 - Math.Exp(-2 * Math.PI * Math.Clamp(cutoff, 0, sampleRate / 2) / sampleRate);
    }

    public float Process(float input)
    {
        state += coefficient * (input - state);
        return (float)state;
    }
}
