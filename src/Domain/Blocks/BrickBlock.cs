using Zerin.Logic;

namespace Game.Domain;

/// <summary>A block that breaks when a ball runs into it or leaves it, instead of being kicked.</summary>
public class BrickBlock : Block
{
    public BrickBlock(Direction dir, Direction floorDir)
        : base(BlockType.Brick, dir, floorDir)
    {
    }

    public override bool CanGrab => true;

    public override bool CanBreakByAttack => true;

    public override bool CanBreakByKick => true;
}
