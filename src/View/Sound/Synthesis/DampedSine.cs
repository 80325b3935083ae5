namespace Game.View.Sound.Synthesis;

/// <summary>A sine that starts at full level and fades exponentially, computed by rotation with no per-sample trigonometry.</summary>
public struct DampedSine
{
    private readonly double cos;
    private readonly double sin;
    private double re;
    private double im;

    /// <param name="halfLife">Seconds in which the level halves.</param>
    public DampedSine(double frequency, double halfLife, double sampleRate, double startPhase = 0)
    {
        var radius = Math.Exp(-Math.Log(2) / (halfLife * sampleRate));
        var angle = 2 * Math.PI * frequency / sampleRate;
        cos = radius * Math.Cos(angle);
        sin = radius * Math.Sin(angle);
        re = Math.Cos(2 * Math.PI * startPhase);
        im = Math.Sin(2 * Math.PI * startPhase);
    }

    public float Next()
    {
        var value = im;
        var nextRe = (re * cos) - (im * sin);
        im = (re * sin) + (im * cos);
        re = nextRe;
        return (float)value;
    }
}
