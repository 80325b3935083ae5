using Zerin.Logic;

namespace Game.Domain;

/// <summary>
/// Carries a grabbed column the way a finger would: cell by cell along a shortest way over open floor, each step
/// through the field's drag extrusion, so scripted hands meet the same holds as a player's drag.
/// </summary>
public static class FingerWay
{
    // Enough extrusion steps to cross one cell even when the block is slid along a wall.
    private const int TriesPerCell = 8;

    /// <summary>
    /// The cells after <paramref name="from"/> up to <paramref name="to"/> along a shortest way of side steps over empty
    /// floor; the last cell may be taken, so a drag onto a column is tried as a finger would. Empty when there is no way.
    /// </summary>
    public static List<Index2> Shortest(IField field, Index2 from, Index2 to)
    {
        ArgumentNullException.ThrowIfNull(field);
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
                if (next.x >= 0 && next.y >= 0 && next.x < size.x && next.y < size.y && !previous.ContainsKey(next)
                    && (next == to || field.IsEmptyAt(new Index3(next.x, next.y, 0))))
                {
                    previous[next] = cell;
                    queue.Enqueue(next);
                }
            }
        }
        return [];
    }

    /// <summary>Moves the held block from the centre of <paramref name="from"/> along <paramref name="way"/> through the extrusion; returns where it stands.</summary>
    public static Vec2 Carry(IPlayableField field, Index2 from, IEnumerable<Index2> way)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(way);
        var pos = Centre(from);
        foreach (var cell in way)
        {
            var target = Centre(cell);
            for (var tries = 0; tries < TriesPerCell && pos != target; tries++)
            {
                pos = field.BlockExtrusion(pos, target, out _);
            }
        }
        return pos;
    }

    public static Vec2 Centre(Index2 cell) => new(cell.x + 0.5, cell.y + 0.5);
}
