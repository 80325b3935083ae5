using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>Outlines the cell a dragged or carried column lands in if it is let go now, on the puzzle and on the map alike.</summary>
public sealed class DropPreview : BaseBehaviour
{
    public CellFrame? Frame { get; set; }

    /// <summary>The cell outlined now; null while no column is held.</summary>
    public Index2? Cell => Frame?.FramedCell is { } c ? new Index2(c.x, c.y) : null;

    protected override void Start()
    {
        base.Start();
        BlockDragController.OnLanding.Subscribe(this, static (landing, self) => self.Follow(landing.Drag, landing.Cell)).AddTo(this);
    }

    private void Follow(BlockDragController drag, Index2? cell)
    {
        if (Frame is null)
        {
            return;
        }
        if (cell is not { } c || drag.IsDestroyed || drag.FieldGrid is not { } grid)
        {
            Frame.Hide();
            return;
        }
        // Round the top of the column as it will stand there, since the held column itself hides its floor cell.
        Frame.Show(grid, drag.Transform.Parent, new Index3(c.x, c.y, drag.HeldHeight));
    }
}
