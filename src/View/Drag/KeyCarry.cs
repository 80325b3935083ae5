using Game.Domain;
using Game.UseCase;

namespace Game.View;

/// <summary>
/// The column a keyboard cursor carries, moved by its bottom block's drag controller as a finger's drag moves it, from
/// the pick-up to the drop; the puzzle's keys and the map's share it.
/// </summary>
public sealed class KeyCarry
{
    private BlockDragController? carrying;

    /// <summary>The frame the last carry ended in; -1 before any.</summary>
    public long EndedFrame { get; private set; } = -1;

    /// <summary>Lifts the cursor's column from <paramref name="field"/>, or says why it cannot be moved.</summary>
    public void PickUp(ColumnCursor cursor, IFieldPresenter? field)
    {
        ArgumentNullException.ThrowIfNull(cursor);
        if (!cursor.PickUp())
        {
            Game.Application.Logger.Info(BlockDragController.CannotMoveMessage);
            return;
        }
        carrying = DragOf(cursor.Carried!, field);
        carrying?.CarryBegan();
    }

    /// <summary>Shows the carried column where the cursor holds it now.</summary>
    public void Follow(ColumnCursor cursor)
    {
        ArgumentNullException.ThrowIfNull(cursor);
        carrying?.ShowCarriedAt(cursor.CarriedAt, cursor.LastReason);
    }

    /// <summary>Puts the column down where the cursor stands; a drop back on its own cell or one refused is no move.</summary>
    public void Drop(ColumnCursor cursor)
    {
        ArgumentNullException.ThrowIfNull(cursor);
        // Taken before the drop: the controller that carried the column hears the end even if the drop's events let go of it.
        var drag = carrying;
        var origin = cursor.Origin;
        var cell = cursor.Cell;
        cursor.Drop();
        End(placed: !cursor.LastDropCancelled && cell != origin, drag);
    }

    /// <summary>Ends the carry: <paramref name="placed"/> when the column now stands on another cell.</summary>
    public void End(bool placed) => End(placed, null);

    /// <summary>Lets go of the carried column without a word to its controller, for a field that has gone.</summary>
    public void Forget() => carrying = null;

    private void End(bool placed, BlockDragController? drag)
    {
        (drag ?? carrying)?.CarryEnded(placed);
        carrying = null;
        EndedFrame = Zerin.Engine.Loop.Time.FrameCount;
    }

    private static BlockDragController? DragOf(GeneratedBlock block, IFieldPresenter? field)
    {
        if (field is null)
        {
            return null;
        }
        foreach (var p in field.GetBlocksWhere(b => b.Id == block.Id))
        {
            if (p is BlockPresenter { DragController: { } drag })
            {
                return drag;
            }
        }
        return null;
    }
}
