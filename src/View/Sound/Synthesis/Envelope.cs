namespace Game.View.Sound.Synthesis;

/// <summary>Shapes of loudness over time for percussive and swelling sounds.</summary>
public static class Envelope
{
    /// <summary>Exponential fall from 1 that halves every <paramref name="halfLife"/> seconds; 0 before the start.</summary>
    public static double Decay(double time, double halfLife)
    {
        if (time < 0)
        {
            return 0;
        }

        return Math.Exp(-time * Math.Log(2) / halfLife);
    }

    /// <summary>A short sine-shaped rise over <paramref name="attack"/> seconds followed by an exponential decay.</summary>
    public static double Percussive(double time, double attack, double halfLife)
    {
        if (time < 0)
        {
            return 0;
        }

        if (time < attack)
        {
            return Math.Sin(0.5 * Math.PI * time / attack);
        }

        return Decay(time - attack, halfLife);
    }

    /// <summary>A smooth hump from 0 to 1 at <paramref name="peak"/> seconds and back to 0 at <paramref name="length"/> seconds.</summary>
    public static double Swell(double time, double peak, double length)
    {
        if (time <= 0 || time >= length)
        {
            return 0;
        }

        if (time < peak)
        {
            var rise = Math.Sin(0.5 * Math.PI * time / peak);
            return rise * rise;
        }

        var fall = Math.Cos(0.5 * Math.PI * (time - peak) / (length - peak));
        return fall * fall;
    }
}
