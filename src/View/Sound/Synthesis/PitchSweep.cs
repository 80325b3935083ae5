namespace Game.View.Sound.Synthesis;

/// <summary>A frequency that glides exponentially from one pitch to another, then stays there.</summary>
/// <param name="From">Hertz at the start.</param>
/// <param name="To">Hertz at the end of the glide.</param>
/// <param name="Duration">Seconds the glide takes.</param>
public readonly record struct PitchSweep(double From, double To, double Duration)
{
    public double At(double time)
    {
        if (time <= 0 || Duration <= 0)
        {
            return time <= 0 ? From : To;
        }

        if (time >= Duration)
        {
            return To;
        }

        // Equal ratios in equal times: the ear hears an even glide.
        return From * Math.Pow(To / From, time / Duration);
    }
}
