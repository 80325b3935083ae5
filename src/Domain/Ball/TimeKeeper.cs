using R3;

namespace Game.Domain;

/// <summary>Turns elapsed seconds into ticks, one tick per block of ball travel.</summary>
public sealed class TimeKeeper : IDisposable
{
    private readonly Subject<int> subjectTick = new();

    public TimeKeeper(double secPerTick, double currentTick)
    {
        SecondsPerTick = secPerTick;
        CurrentTick = currentTick;
    }

    public double SecondsPerTick { get; }

    public double CurrentTick { get; set; }

    public Observable<int> OnTick => subjectTick;

    public double GetTick(double sec) => sec / SecondsPerTick;

    public void ResetTick(double tick) => CurrentTick = tick;

    public double Update(double sec)
    {
        var old = CurrentTick;
        CurrentTick = old + sec / SecondsPerTick;
        var whole = (int)CurrentTick;
        // Several ticks passed in one frame still count as one judgement of the turn.
        if (whole > (int)old)
        {
            subjectTick.OnNext(whole);
        }

        return CurrentTick;
    }

    public void Dispose() => subjectTick.Dispose();
}
