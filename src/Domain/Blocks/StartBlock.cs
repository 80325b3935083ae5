using Zerin.Logic;

namespace Game.Domain;

/// <summary>A block of kind <see cref="BlockType.Start"/>.</summary>
public class StartBlock : Block
{
    public StartBlock(Direction dir, Direction floorDir)
        : base(BlockType.Start, dir, floorDir)
    {
    }

    public override bool CanGrab => false;
}
