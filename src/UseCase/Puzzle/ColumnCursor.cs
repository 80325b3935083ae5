using Game.Domain;
using Zerin.Logic;

namespace Game.UseCase;

/// <summary>
/// The keyboard's hand on a field: a cursor over the movable columns that picks one up, carries it one free cell at a
/// time through the field's drag extrusion (so it goes exactly where a drag may go), and drops it or puts it back.
/// </summary>
public sealed class ColumnCursor
{
    // Enough extrusion steps to cross one cell; a free neighbour is reached in two.
    private const int TriesPerCell = 8;

    private readonly Func<Index2, bool>? dropForbidden;

    /// <param name="field">The field the cursor works on.</param>
    /// <param name="dropForbidden">Cells where a drop puts the column back instead (the world map's rules); none in a puzzle.</param>
    public ColumnCursor(IPlayableField field, Func<Index2, bool>? dropForbidden = null)
    {
        Field = field ?? throw new ArgumentNullException(nameof(field));
        this.dropForbidden = dropForbidden;
        Cell = FirstCell();
    }

    public IPlayableField Field { get; }

    /// <summary>The cell under the cursor; while a column is carried, the cell it stands over and would be dropped in.</summary>
    public Index2 Cell { get; private set; }

    /// <summary>The bottom block of the carried column; none while nothing is carried.</summary>
    public GeneratedBlock? Carried { get; private set; }

    public bool IsCarrying => Carried is not null;

    /// <summary>Where the carried column was picked up.</summary>
    public Index2 Origin { get; private set; }

    /// <summary>The carried block's centre in field positions (cells are one wide, a cell's centre is at +0.5).</summary>
    public Vec2 CarriedAt { get; private set; }

    /// <summary>Which corners of the carried block the last step pushed against something (an enemy, another column).</summary>
    public ExtrudeReason LastReason { get; private set; }

    /// <summary>Whether the last drop was turned into putting the column back (a forbidden cell).</summary>
    public bool LastDropCancelled { get; private set; }

    /// <summary>The side of the field a screen arrow stands for, seen through a camera looking as given.</summary>
    /// <param name="screenArrow">The arrow as pressed: <see cref="Direction.Up"/> is away from the player.</param>
    /// <param name="forward">The camera's view direction laid on the floor, in field axes (x, y).</param>
    /// <param name="right">The camera's right laid on the floor, in field axes.</param>
    public static Direction FieldSide(Direction screenArrow, Vec2 forward, Vec2 right) => screenArrow switch
    {
        Direction.Up => Snap(forward),
        Direction.Down => Snap(forward).Reversed(),
        Direction.Right => Snap(right),
        Direction.Left => Snap(right).Reversed(),
        _ => throw new ArgumentException("not one side: " + screenArrow, nameof(screenArrow)),
    };

    /// <summary>Puts the cursor on a cell, kept inside the field; refused while a column is carried.</summary>
    public bool Place(Index2 cell)
    {
        if (IsCarrying)
        {
            return false;
        }
        var size = Field.Size;
        Cell = new Index2(Math.Clamp(cell.x, 0, Math.Max(0, size.x - 1)), Math.Clamp(cell.y, 0, Math.Max(0, size.y - 1)));
        return true;
    }

    /// <summary>
    /// Moves towards a side of the field: with nothing carried, to the nearest movable column that way (true when there
    /// is one); with a column carried, one cell, when the drag extrusion lets the column into it.
    /// </summary>
    public bool Move(Direction side)
    {
        var step = side.ToIndex2();
        if (Math.Abs(step.x) + Math.Abs(step.y) != 1)
        {
            throw new ArgumentException("not one side: " + side, nameof(side));
        }
        return IsCarrying ? Carry(step) : Seek(step);
    }

    /// <summary>Picks up the column under the cursor when the field lets it be grabbed now.</summary>
    public bool PickUp()
    {
        if (IsCarrying || Bottom(Cell) is not { } block || !Field.CanGrabBlock(block) || !Field.TryGrabBlock(block))
        {
            return false;
        }
        Carried = block;
        Origin = Cell;
        CarriedAt = FingerWay.Centre(Cell);
        LastReason = ExtrudeReason.None;
        LastDropCancelled = false;
        return true;
    }

    /// <summary>
    /// Drops the carried column on the cursor's cell, as a release of a drag there: a move to another cell is a hand, a
    /// drop where it was picked up is none. Returns what the field answered.
    /// </summary>
    public bool Drop()
    {
        if (Carried is not { } block)
        {
            return false;
        }
        if (dropForbidden?.Invoke(Cell) == true)
        {
            Cancel();
            LastDropCancelled = true;
            return false;
        }
        Carried = null;
        LastDropCancelled = false;
        return Field.MoveBlock(block, Cell);
    }

    /// <summary>
    /// Puts the carried column back where it was picked up. A puzzle counts that as a release over the column's own cell
    /// (no hand); a field with drop rules (the map) cancels the move as it does for a refused drag.
    /// </summary>
    public bool Cancel()
    {
        if (Carried is not { } block)
        {
            return false;
        }
        Carried = null;
        Cell = Origin;
        CarriedAt = FingerWay.Centre(Origin);
        if (dropForbidden is not null)
        {
            Field.CancelMoveBlock();
            return true;
        }
        return Field.MoveBlock(block, Origin);
    }

    /// <summary>
    /// Forgets a carry that the field ended by itself (a retry, a new level): the cursor stays where it was.
    /// </summary>
    public void Forget()
    {
        Carried = null;
        LastReason = ExtrudeReason.None;
    }

    /// <summary>The cell a movable column stands on, nearest the ball, for a cursor that has none yet.</summary>
    public Index2 FirstCell()
    {
        var ball = Field.Ball?.FieldIndex ?? Field.StartAt;
        Index2? best = null;
        var bestDistance = int.MaxValue;
        foreach (var cell in MovableCells())
        {
            var d = Math.Abs(cell.x - ball.x) + Math.Abs(cell.y - ball.y);
            if (d < bestDistance || (d == bestDistance && best is { } b && (cell.y < b.y || (cell.y == b.y && cell.x < b.x))))
            {
                best = cell;
                bestDistance = d;
            }
        }
        return best ?? new Index2(0, 0);
    }

    // The side nearest a direction on the floor; a diagonal goes to the y side.
    private static Direction Snap(Vec2 v) => Math.Abs(v.x) > Math.Abs(v.y)
        ? (v.x > 0 ? Direction.Right : Direction.Left)
        : (v.y >= 0 ? Direction.Up : Direction.Down);

    private bool Seek(Index2 step)
    {
        Index2? best = null;
        var bestScore = int.MaxValue;
        foreach (var cell in MovableCells())
        {
            var dx = cell.x - Cell.x;
            var dy = cell.y - Cell.y;
            var along = (dx * step.x) + (dy * step.y);
            if (along <= 0)
            {
                continue;
            }
            var across = Math.Abs((dx * step.y) - (dy * step.x));
            // Straight ahead first; a column off the line counts double for its distance across.
            var score = (along + (2 * across)) * 16 + across;
            if (score < bestScore)
            {
                best = cell;
                bestScore = score;
            }
        }
        if (best is not { } found)
        {
            return false;
        }
        Cell = found;
        return true;
    }

    private bool Carry(Index2 step)
    {
        var next = new Index2(Cell.x + step.x, Cell.y + step.y);
        var target = FingerWay.Centre(next);
        var pos = CarriedAt;
        var reason = ExtrudeReason.None;
        for (var tries = 0; tries < TriesPerCell && pos != target; tries++)
        {
            pos = Field.BlockExtrusion(pos, target, out reason);
        }
        LastReason = reason;
        if (pos != target)
        {
            // The way is closed: the column stays over its cell, as a finger pushed against the obstacle would hold it.
            CarriedAt = FingerWay.Centre(Cell);
            return false;
        }
        Cell = next;
        CarriedAt = target;
        return true;
    }

    private IEnumerable<Index2> MovableCells()
    {
        foreach (var block in Field.GetAllBlocks)
        {
            if (block.FieldIndex.z == 0 && block.CanGrab())
            {
                yield return new Index2(block.FieldIndex.x, block.FieldIndex.y);
            }
        }
    }

    private GeneratedBlock? Bottom(Index2 cell) => Field.GetBlockAt(new Index3(cell.x, cell.y, 0));
}
