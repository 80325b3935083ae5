/*
 * Ties a path block to a level through a LevelId that may be null, and refuses grabbing and
 * breaking by attack or kick.
 */
using Zerin.Logic;

namespace Game.Domain;

/// <summary>A block of the world map that stands for one level.</summary>
public class MapLevelBlock : Block
{
    /// <summary>
    /// Leaves the bottom face without a path.
    /// </summary>
    public MapLevelBlock(Direction dir, string? levelId)
        : this(dir, Direction.None, levelId)
    {
    }

    public MapLevelBlock(Direction dir, Direction floorDir, string? levelId)
        : base(BlockType.MapLevel, dir, floorDir)
    {
        LevelId = levelId;
    }

    public string? LevelId { get; set; }

    public override bool CanGrab => false;

    public override bool CanBreakByAttack => false;

    public override bool CanBreakByKick => false;
}
