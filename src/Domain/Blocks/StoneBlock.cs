using Zerin.Logic;

namespace Game.Domain;

/// <summary>A block of kind <see cref="BlockType.Stone"/>.</summary>
public class StoneBlock : Block
{
    public StoneBlock(Direction dir, Direction floorDir)
        : base(BlockType.Stone, dir, floorDir)
    {
    }

    public override bool CanGrab => false;
}
