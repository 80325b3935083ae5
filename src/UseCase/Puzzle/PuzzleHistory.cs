using Game.Solver;
using R3;

namespace Game.UseCase;

/// <summary>
/// The hands of the attempt in play, in the order they were made, and the hands taken back from it, so that any
/// number of them can be undone and redone.
/// </summary>
public sealed class PuzzleHistory : IDisposable
{
    private readonly List<Hand> made = [];

    // The last hand taken back is at the end: it is the first to be redone.
    private readonly List<Hand> undone = [];
    private readonly Subject<Unit> subjectChanged = new();

    /// <summary>The hands of the position in play, from the level's start.</summary>
    public IReadOnlyList<Hand> Made => made;

    /// <summary>The hands taken back, the next to redo last.</summary>
    public IReadOnlyList<Hand> Undone => undone;

    public bool CanUndo => made.Count > 0;

    public bool CanRedo => undone.Count > 0;

    public Hand? NextRedo => undone.Count > 0 ? undone[^1] : null;

    /// <summary>Any change of the hands made or taken back.</summary>
    public Observable<Unit> OnChanged => subjectChanged;

    /// <summary>
    /// A hand the player made. The hand that redo would bring back keeps the rest of the taken-back line; any other
    /// hand starts a new line, and what was taken back can no longer be redone.
    /// </summary>
    public void Record(Hand hand)
    {
        made.Add(hand);
        if (undone.Count > 0 && undone[^1] == hand)
        {
            undone.RemoveAt(undone.Count - 1);
        }
        else
        {
            undone.Clear();
        }

        subjectChanged.OnNext(Unit.Default);
    }

    /// <summary>Takes the last hand back; it becomes the next to redo.</summary>
    /// <exception cref="InvalidOperationException">No hand has been made.</exception>
    public Hand TakeBack()
    {
        if (made.Count == 0)
        {
            throw new InvalidOperationException("no hand to take back");
        }

        var hand = made[^1];
        made.RemoveAt(made.Count - 1);
        undone.Add(hand);
        subjectChanged.OnNext(Unit.Default);
        return hand;
    }

    /// <summary>Forgets every hand: the level starts again.</summary>
    public void Clear()
    {
        if (made.Count == 0 && undone.Count == 0)
        {
            return;
        }

        made.Clear();
        undone.Clear();
        subjectChanged.OnNext(Unit.Default);
    }

    public void Dispose() => subjectChanged.Dispose();
}
