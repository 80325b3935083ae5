namespace Game.View.Sound.Synthesis;

/// <summary>A phase-accumulating oscillator whose frequency may change every sample; saw and square are band-limited.</summary>
public struct Oscillator
{
    private readonly double sampleRate;
    private double phase;

    public Oscillator(Waveform waveform, double sampleRate, double startPhase = 0)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentException("The sample rate must be positive.", nameof(sampleRate));
        }

        Waveform = waveform;
        this.sampleRate = sampleRate;
        phase = startPhase - Math.Floor(startPhase);
    }

    public Waveform Waveform { get; }

    /// <summary>Position in the current cycle, in [0, 1).</summary>
    public readonly double Phase => phase;

    /// <summary>Returns the sample at the current phase and advances by one sample at <paramref name="frequency"/> hertz.</summary>
    public float Next(double frequency)
    {
        var increment = frequency / sampleRate;
        var value = Waveform switch
        {
            Waveform.Sine => SineTable.Sin(phase),
            Waveform.Triangle => Triangle(phase),
            Waveform.Saw => Saw(phase, increment),
            Waveform.Square => Square(phase, increment),
            _ => 0.0,
        };
        phase += increment;
        phase -= Math.Floor(phase);
        return (float)value;
    }

    private static double Triangle(double t) => t < 0.5 ? (4 * t) - 1 : 3 - (4 * t);

    private static double Saw(double t, double dt) => (2 * t) - 1 - PolyBlep(t, dt);

    private static double Square(double t, double dt)
    {
        var half = t + 0.5;
        half -= Math.Floor(half);
        return (t < 0.5 ? 1.0 : -1.0) + PolyBlep(t, dt) - PolyBlep(half, dt);
    }

    // Rounds off the jump of a discontinuity over one sample on each side, which removes most of the
    // aliasing a naive saw or square folds back into the audible band.
    private static double PolyBlep(double t, double dt)
    {
        dt = Math.Abs(dt);
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            var x = t / dt;
            return x + x - (x * x) - 1;
        }

        if (t > 1 - dt)
        {
            var x = (t - 1) / dt;
            return (x * x) + x + x + 1;
        }

        return 0;
    }
}
