using Zerin.Logic;

namespace Game.Domain;

/// <summary>A fixed block of kind <see cref="BlockType.Rotate"/> with a top path and no floor path; only its looks differ.</summary>
public class RotateBlock : Block
{
    public RotateBlock(Direction dir)
        : base(BlockType.Rotate, dir, Direction.None)
    {
    }

    public override bool CanGrab => false;
}
