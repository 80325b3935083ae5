namespace Game.View.Sound.Synthesis;

/// <summary>An echo: the input comes back after a fixed delay, each repeat quieter and darker than the last.</summary>
public sealed class FeedbackDelay : ISampleProcessor
{
    private readonly float[] line;
    private readonly float feedback;
    private readonly float wet;
    private OnePoleLowPass damping;
    private int position;

    /// <param name="delaySamples">Samples between the sound and its first echo.</param>
    /// <param name="feedback">Share of each echo fed back into the line, in [0, 1).</param>
    /// <param name="wet">Level of the echoes added to the dry input.</param>
    /// <param name="dampingCutoff">Hertz above which each repeat loses brightness.</param>
    public FeedbackDelay(int delaySamples, double feedback, double wet, double dampingCutoff, double sampleRate)
    {
        if (delaySamples <= 0)
        {
            throw new ArgumentException("The delay must be at least one sample.", nameof(delaySamples));
        }

        if (feedback is < 0 or >= 1)
        {
            throw new ArgumentException("The feedback must lie in [0, 1).", nameof(feedback));
        }

        line = new float[delaySamples];
        this.feedback = (float)feedback;
        this.wet = (float)wet;
        damping = new OnePoleLowPass(dampingCutoff, sampleRate);
    }

    public float Process(float input)
    {
        var delayed = line[position];
        line[position] = input + (damping.Process(delayed) * feedback);
        position = position + 1 == line.Length ? 0 : position + 1;
        return input + (delayed * wet);
    }
}
