namespace Game.View.Sound.Synthesis;

/// <summary>Keeps samples under a ceiling by bending peaks smoothly instead of cutting them flat.</summary>
public readonly record struct SoftLimiter
{
    private readonly float knee;
    private readonly float ceiling;

    /// <param name="knee">Level up to which samples pass untouched.</param>
    /// <param name="ceiling">Level that no output sample reaches.</param>
    public SoftLimiter(double knee, double ceiling)
    {
        if (ceiling <= 0 || knee < 0 || knee >= ceiling)
        {
            throw new ArgumentException("The knee must lie in [0, ceiling) and the ceiling must be positive.", nameof(knee));
        }

        this.knee = (float)knee;
        this.ceiling = (float)ceiling;
    }

    public float Apply(float sample)
    {
        var magnitude = Math.Abs(sample);
        if (magnitude <= knee)
        {
            return sample;
        }

        // Above the knee the curve keeps slope 1 at the knee and approaches the ceiling asymptotically.
        var room = ceiling - knee;
        var bent = knee + (room * MathF.Tanh((magnitude - knee) / room));
        return MathF.CopySign(bent, sample);
    }

    public void Apply(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Apply(samples[i]);
        }
    }
}
