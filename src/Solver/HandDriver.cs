using Game.Domain;
using Zerin.Logic;

namespace Game.Solver;

/// <summary>Makes hands on any playable field the way the screen does: drags through the field's extrusion, runs, frames.</summary>
public static class HandDriver
{
    // A ball that rolls this many frames without handing the turn back is stuck in a loop.
    private const int MaxFramesPerHand = 2000;

    /// <summary>Makes the hand and feeds frames until the player has the turn again; false when the hand cannot be made.</summary>
    public static bool Apply(IPlayableField field, Hand hand, bool hasRunButton, Action<float> update, float frame)
    {
        if (field.State != PlayingState.Playing || !field.IsOperationTurn)
        {
            return false;
        }

        if (hand.IsRun)
        {
            if (!hasRunButton)
            {
                return false;
            }

            field.RunBall();
        }
        else if (!Drag(field, hand.From, hand.To))
        {
            return false;
        }

        RollWhileBallTurn(field, update, frame);
        return true;
    }

    public static void RollWhileBallTurn(IPlayableField field, Action<float> update, float frame)
    {
        for (var frames = 0; field.State == PlayingState.Playing && field.Turn == PuzzleTurn.Ball; frames++)
        {
            if (frames > MaxFramesPerHand)
            {
                throw new InvalidOperationException("the ball never handed the turn back\n" + FieldText.Render(field));
            }

            update(frame);
        }
    }

    /// <summary>
    /// Grabs the column, drags it cell by cell through the field's drag extrusion along a shortest way over open
    /// floor, and drops it; a drag that the extrusion stops is cancelled.
    /// </summary>
    public static bool Drag(IPlayableField field, Index2 from, Index2 to)
    {
        if (from == to || !field.Contains(new Index3(to.x, to.y, 0)) || field.GetBlockAt(new Index3(from.x, from.y, 0)) is not { } block)
        {
            return false;
        }

        if (!field.TryGrabBlock(block))
        {
            return false;
        }

        // A taken target has no way to it: the drag is cancelled without being tried.
        var way = field.IsEmptyAt(new Index3(to.x, to.y, 0)) ? FingerWay.Shortest(field, from, to) : [];
        var pos = FingerWay.Carry(field, from, way);
        if (way.Count == 0 || pos != FingerWay.Centre(to) || !field.MoveBlock(block, to))
        {
            field.CancelMoveBlock();
            return false;
        }

        return true;
    }
}
