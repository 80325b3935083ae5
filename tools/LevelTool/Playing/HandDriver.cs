using Cubeway.LevelTool.Solving;
using Game.Domain;
using Zerin.Logic;

namespace Cubeway.LevelTool.Playing;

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

        var way = Way(field, from, to);
        var pos = Centre(from);
        foreach (var cell in way)
        {
            var target = Centre(cell);
            for (var tries = 0; tries < 8 && pos != target; tries++)
            {
                pos = field.BlockExtrusion(pos, target, out _);
            }
        }

        if (way.Count == 0 || pos != Centre(to) || !field.MoveBlock(block, to))
        {
            field.CancelMoveBlock();
            return false;
        }

        return true;
    }

    private static Vec2 Centre(Index2 cell) => new(cell.x + 0.5, cell.y + 0.5);

    private static List<Index2> Way(IPlayableField field, Index2 from, Index2 to)
    {
        var size = field.Size;
        var previous = new Dictionary<Index2, Index2> { [from] = from };
        var queue = new Queue<Index2>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (cell == to)
            {
                var way = new List<Index2>();
                for (var c = to; c != from; c = previous[c])
                {
                    way.Add(c);
                }

                way.Reverse();
                return way;
            }

            foreach (var side in (ReadOnlySpan<Direction>)[Direction.Up, Direction.Left, Direction.Down, Direction.Right])
            {
                var step = side.ToIndex2();
                var next = new Index2(cell.x + step.x, cell.y + step.y);
                if (next.x >= 0 && next.y >= 0 && next.x < size.x && next.y < size.y
                    && !previous.ContainsKey(next) && field.IsEmptyAt(new Index3(next.x, next.y, 0)))
                {
                    previous[next] = cell;
                    queue.Enqueue(next);
                }
            }
        }

        return [];
    }
}
