namespace Game.View.Sound.Synthesis;

/// <summary>A small room: parallel damped comb filters followed by all-pass diffusers.</summary>
public sealed class Reverb : ISampleProcessor
{
    // Mutually prime lengths (in samples at 44.1 kHz) so that the combs' echoes do not pile up on one period.
    private static readonly int[] combLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] allPassLengths = [556, 441];

    private readonly float[][] combs;
    private readonly int[] combPositions;
    private readonly float[] combFilters;
    private readonly float[][] allPasses;
    private readonly int[] allPassPositions;
    private readonly float feedback;
    private readonly float damp;
    private readonly float wet;
    private readonly float dry;

    /// <param name="roomSize">Decay, in [0, 1): larger rooms ring longer.</param>
    /// <param name="damping">In [0, 1]: how quickly the highs die away.</param>
    /// <param name="wet">Level of the reverberation.</param>
    /// <param name="dry">Level of the untouched input.</param>
    public Reverb(double roomSize, double damping, double wet, double dry, double sampleRate)
    {
        if (roomSize is < 0 or >= 1)
        {
            throw new ArgumentException("The room size must lie in [0, 1).", nameof(roomSize));
        }

        var scale = sampleRate / 44100.0;
        combs = [.. combLengths.Select(length => new float[Math.Max(1, (int)(length * scale))])];
        combPositions = new int[combs.Length];
        combFilters = new float[combs.Length];
        allPasses = [.. allPassLengths.Select(length => new float[Math.Max(1, (int)(length * scale))])];
        allPassPositions = new int[allPasses.Length];
        feedback = (float)(0.7 + (0.28 * roomSize));
        damp = (float)Math.Clamp(damping, 0, 1);
        this.wet = (float)wet;
        this.dry = (float)dry;
    }

    public float Process(float input)
    {
        var scaled = input * 0.015f * 6 / combs.Length;
        var sum = 0f;
        for (var i = 0; i < combs.Length; i++)
        {
            var buffer = combs[i];
            var p = combPositions[i];
            var output = buffer[p];
            combFilters[i] = (output * (1 - damp)) + (combFilters[i] * damp);
            buffer[p] = scaled + (combFilters[i] * feedback);
            combPositions[i] = p + 1 == buffer.Length ? 0 : p + 1;
            sum += output;
        }

        for (var i = 0; i < allPasses.Length; i++)
        {
            var buffer = allPasses[i];
            var p = allPassPositions[i];
            var delayed = buffer[p];
            buffer[p] = sum + (delayed * 0.5f);
            allPassPositions[i] = p + 1 == buffer.Length ? 0 : p + 1;
            sum = delayed - sum;
        }

        return (input * dry) + (sum * wet * 3);
    }
}
