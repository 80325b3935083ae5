using Zerin.Logic;

namespace Game.Domain;

/// <summary>A block of kind <see cref="BlockType.Normal"/>.</summary>
public class NormalBlock : Block
{
    public NormalBlock(Direction dir, Direction floorDir)
        : base(BlockType.Normal, dir, floorDir)
    {
    }

    public override bool CanGrab => true;
}
