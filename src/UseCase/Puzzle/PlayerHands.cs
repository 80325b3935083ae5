using Game.Domain;
using Game.Solver;
using R3;

namespace Game.UseCase;

/// <summary>The hands a player makes on a playable field, as the field counts them, whatever makes them: a drag, a key, a script.</summary>
public static class PlayerHands
{
    /// <summary>
    /// Every hand counted on <paramref name="field"/>: a column moved to another column, or the ball run. A move the field
    /// refuses changes nothing on the field and is left out, though the field counts it.
    /// </summary>
    public static Observable<Hand> Of(IPlayableField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return Observable.Create<Hand, IPlayableField>(field, static (observer, field) =>
        {
            // All of a hand's events come within the one call that makes it: the grab, the move of each block of the
            // column, the turn and the count.
            GeneratedBlock? grabbed = null;
            Hand? move = null;
            var refused = false;
            var counted = field.Hands;
            var subscriptions = new CompositeDisposable();
            field.OnBlockMoveBegan.Subscribe(block =>
            {
                grabbed = block;
                move = null;
                refused = false;
            }).AddTo(subscriptions);
            field.OnBlockMoved.Subscribe(moved =>
            {
                if (grabbed is null || moved.Block != grabbed)
                {
                    return;
                }

                var from = moved.From.ToIndex2();
                var to = moved.To.ToIndex2();
                move = from == to ? null : Hand.Move(from, to);
                grabbed = null;
            }).AddTo(subscriptions);
            field.OnBlockMoveFailed.Subscribe(block =>
            {
                refused = block == grabbed;
                grabbed = null;
            }).AddTo(subscriptions);
            field.OnBlockMoveCancelled.Subscribe(_ => grabbed = null).AddTo(subscriptions);
            field.OnHandSet.Subscribe(hands =>
            {
                if (hands == counted + 1)
                {
                    if (move is { } made)
                    {
                        observer.OnNext(made);
                    }
                    else if (!refused)
                    {
                        observer.OnNext(Hand.Run);
                    }
                }

                counted = hands;
                move = null;
                refused = false;
            }).AddTo(subscriptions);
            return subscriptions;
        });
    }
}
