namespace Game.View.Sound.Synthesis;

/// <summary>An attack-decay-sustain-release envelope evaluated at a time since the note started.</summary>
/// <param name="Attack">Seconds from silence to full level.</param>
/// <param name="Decay">Time constant, in seconds, of the fall from full level towards the sustain level.</param>
/// <param name="Sustain">Level held while the note is on, in [0, 1].</param>
/// <param name="Release">Seconds from the level at note-off to silence.</param>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Seconds until the envelope is silent for a note held <paramref name="gate"/> seconds.</summary>
    public double Length(double gate) => Math.Max(gate, 0) + Release;

    /// <summary>The whole envelope of a note held <paramref name="gate"/> seconds, one level a sample, for voices that reuse it.</summary>
    public float[] Render(double gate, int sampleRate)
    {
        var levels = new float[Signal.Samples(Length(gate), sampleRate)];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = (float)Level((double)i / sampleRate, gate);
        }

        return levels;
    }

    /// <summary>Level at <paramref name="time"/> seconds for a note held <paramref name="gate"/> seconds.</summary>
    public double Level(double time, double gate)
    {
        if (time < 0)
        {
            return 0;
        }

        gate = Math.Max(gate, 0);
        if (time < gate)
        {
            return Held(time);
        }

        if (Release <= 0)
        {
            return 0;
        }

        var released = (time - gate) / Release;
        if (released >= 1)
        {
            return 0;
        }

        // A raised-cosine release ends with zero slope, so a cut-off tail does not click.
        return Held(gate) * 0.5 * (1 + Math.Cos(Math.PI * released));
    }

    private double Held(double time)
    {
        if (time < Attack)
        {
            // Sine-shaped attack: starts with zero slope and joins the decay smoothly.
            return Math.Sin(0.5 * Math.PI * time / Attack);
        }

        if (Decay <= 0)
        {
            return Sustain;
        }

        return Sustain + ((1 - Sustain) * Math.Exp(-(time - Attack) / Decay));
    }
}
