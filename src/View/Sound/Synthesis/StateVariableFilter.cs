namespace Game.View.Sound.Synthesis;

/// <summary>A resonant 12 dB/octave filter whose cutoff may move every sample without blowing up.</summary>
public struct StateVariableFilter : ISampleProcessor
{
    private readonly double sampleRate;
    private double g;
    private double k;
    private double a1;
    private double a2;
    private double a3;
    private double ic1;
    private double ic2;

    /// <param name="resonance">Quality factor: about 0.7 is flat, higher values ring at the cutoff.</param>
    public StateVariableFilter(FilterMode mode, double cutoff, double resonance, double sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentException("The sample rate must be positive.", nameof(sampleRate));
        }

        Mode = mode;
        this.sampleRate = sampleRate;
        g = k = a1 = a2 = a3 = ic1 = ic2 = 0;
        Set(cutoff, resonance);
    }

    public FilterMode Mode { get; }

    public void Set(double cutoff, double resonance)
    {
        // Trapezoidal integration of the analogue prototype keeps the filter stable up to just below Nyquist.
        var limited = Math.Clamp(cutoff, 1, sampleRate * 0.49);
        g = Math.Tan(Math.PI * limited / sampleRate);
        k = 1 / Math.Max(resonance, 0.05);
        a1 = 1 / (1 + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float input)
    {
        var v3 = input - ic2;
        var v1 = (a1 * ic1) + (a2 * v3);
        var v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2 * v1) - ic1;
        ic2 = (2 * v2) - ic2;
        return (float)(Mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            _ => input - (k * v1) - v2,
        });
    }
}
