namespace Game.View.Sound.Synthesis;

/// <summary>Seeded white and pink noise; the same seed always gives the same sequence.</summary>
public struct NoiseSource
{
    private ulong state;
    private double pink0;
    private double pink1;
    private double pink2;

    public NoiseSource(ulong seed)
    {
        // SplitMix64 of the seed, so that neighbouring seeds start far apart and zero is a valid seed.
        state = Mix(seed + 0x9E3779B97F4A7C15UL);
        if (state == 0)
        {
            state = 0x2545F4914F6CDD1DUL;
        }

        pink0 = pink1 = pink2 = 0;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        // xorshift64*
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        var value = state * 0x2545F4914F6CDD1DUL;
        return (value >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public double NextRange(double min, double max) => min + ((max - min) * NextUnit());

    /// <summary>White noise, uniform in [-1, 1).</summary>
    public float NextWhite() => (float)((2 * NextUnit()) - 1);

    /// <summary>Noise whose power falls by about 3 dB an octave, softer to the ear than white noise.</summary>
    public float NextPink()
    {
        // Three leaky integrators at spread corners approximate a -3 dB/octave slope across the audible band.
        var white = (2 * NextUnit()) - 1;
        pink0 = (0.99765 * pink0) + (white * 0.0990460);
        pink1 = (0.96300 * pink1) + (white * 0.2965164);
        pink2 = (0.57000 * pink2) + (white * 1.0526913);
        return (float)((pink0 + pink1 + pink2 + (white * 0.1848)) * 0.25);
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
