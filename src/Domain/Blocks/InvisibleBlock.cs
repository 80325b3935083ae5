using Zerin.Logic;

namespace Game.Domain;

/// <summary>A fixed block of kind <see cref="BlockType.Invisible"/> with a top path and no floor path; only its looks differ.</summary>
public class InvisibleBlock : Block
{
    public InvisibleBlock(Direction dir)
        : base(BlockType.Invisible, dir, Direction.None)
    {
    }

    public override bool CanGrab => false;
}
