using R3;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>A bonus block earned on the world map; it stays movable until a ball has rested on it.</summary>
public class MapBonusBlock : Block
{
    /// <summary>What earned the bonus.</summary>
    public enum BonusReason
    {
        Clear = 0,
        MinHand = 1,
    }

    // A record owns nothing to dispose: every bonus block announces its fixing on this one stream of the kind, and
    // each block's own stream is its share of it.
    private static readonly Subject<MapBonusBlock> subjectAnyFixed = new();

    public MapBonusBlock(Direction dir, string? levelId, BonusReason reason, int reasonNumber, bool fix)
        : this(dir, Direction.None, levelId, reason, reasonNumber, fix)
    {
    }

    public MapBonusBlock(Direction dir, Direction floorDir, string? levelId, BonusReason reason, int reasonNumber, bool fix)
        : base(BlockType.MapBonus, dir, floorDir)
    {
        LevelId = levelId;
        Reason = reason;
        ReasonNumber = reasonNumber;
        Fix = fix;
    }

    public string? LevelId { get; set; }

    public BonusReason Reason { get; set; }

    public int ReasonNumber { get; set; }

    /// <summary>Setting it directly publishes nothing; only a ball reaching the centre announces the change.</summary>
    public bool Fix { get; set; }

    public Observable<bool> OnFixedChanged =>
        subjectAnyFixed.Where(this, static (block, self) => ReferenceEquals(block, self)).Select(static _ => true);

    public override bool CanGrab => !Fix;

    /// <summary>A block of the same bonus, fixed or not as this one is, with listeners of its own.</summary>
    public override Block Copy() => new MapBonusBlock(Dir, FloorDir, LevelId, Reason, ReasonNumber, Fix);

    public override bool CanBreakByAttack => false;

    public override bool CanBreakByKick => false;

    public override void OnBallReachedCenter(GeneratedBall ball)
    {
        // set value before raise OnNext, so a listener reading Fix sees the new value
        Fix = true;
        subjectAnyFixed.OnNext(this);
    }
}
