using Zerin.Logic;

namespace Game.Domain;

/// <summary>A block of a level together with the cell where it stands, as level data holds it.</summary>
public class PlacedBlock
{
    public PlacedBlock(Block? block, Index3 fieldIndex)
    {
        Block = block switch
        {
            null => new NormalBlock(Direction.None, Direction.None),
            // A record reader may produce the bare base class; give it its kind's behaviour.
            _ when block.GetType() == typeof(Block) => Block.Create(block.Type, block.Dir, block.FloorDir),
            _ => block,
        };
        FieldIndex = fieldIndex;
    }

    public Block Block { get; set; }

    public Index3 FieldIndex { get; set; }

    public GeneratedBlock Generate(IField field) => new(Block, field, FieldIndex);

    /// <summary>The same block in the same cell, sharing nothing that either holder could change.</summary>
    public PlacedBlock Copy() => new(Block.Copy(), FieldIndex);
}
