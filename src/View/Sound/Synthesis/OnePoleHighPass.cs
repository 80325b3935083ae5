namespace Game.View.Sound.Synthesis;

/// <summary>A gentle 6 dB/octave high-pass filter; at a low cutoff it removes a DC offset.</summary>
public struct OnePoleHighPass : ISampleProcessor
{
    private OnePoleLowPass lowPass;

    public OnePoleHighPass(double cutoff, double sampleRate)
    {
        lowPass = new OnePoleLowPass(cutoff, sampleRate);
    }

    public void SetCutoff(double cutoff, double sampleRate) => lowPass.SetCutoff(cutoff, sampleRate);

    public float Process(float input) => input - lowPass.Process(input);
}
