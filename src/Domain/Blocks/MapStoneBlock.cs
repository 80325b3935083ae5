using Zerin.Logic;

namespace Game.Domain;

/// <summary>A fixed block of the world map that nothing can move or break.</summary>
public class MapStoneBlock : Block
{
    public MapStoneBlock(Direction dir, Direction floorDir)
        : base(BlockType.MapStone, dir, floorDir)
    {
    }

    public override bool CanGrab => false;

    public override bool CanBreakByAttack => false;

    public override bool CanBreakByKick => false;
}
