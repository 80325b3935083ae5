using Zerin.Logic;

namespace Game.Domain;

/// <summary>A block of kind <see cref="BlockType.Goal"/>.</summary>
public class GoalBlock : Block
{
    public GoalBlock(Direction dir, Direction floorDir)
        : base(BlockType.Goal, dir, floorDir)
    {
    }

    public override bool CanGrab => false;
}
