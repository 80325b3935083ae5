using Zerin.Logic;

namespace Game.Solver;

/// <summary>A position of the compact rule model: what stands in every cell, the ball, the enemies alive, and the hands made to reach it.</summary>
public sealed class ModelState
{
    public ModelState(int cellCount)
    {
        Cells = new ushort[cellCount];
    }

    /// <summary>Per cell: 0 when empty, else 1 + the block's class × 24 + its orientation.</summary>
    public ushort[] Cells { get; }

    public int Ball { get; set; }

    public Direction BallIn { get; set; }

    /// <summary>One bit an enemy of the level, in the level's order.</summary>
    public uint EnemiesAlive { get; set; }

    public Outcome Outcome { get; set; }

    /// <summary>The hands made before this position; not part of the position itself.</summary>
    public int Hands { get; set; }

    public ModelState Clone()
    {
        var copy = new ModelState(Cells.Length)
        {
            Ball = Ball,
            BallIn = BallIn,
            EnemiesAlive = EnemiesAlive,
            Outcome = Outcome,
            Hands = Hands,
        };
        Cells.CopyTo(copy.Cells, 0);
        return copy;
    }

    /// <summary>Whether the two stand alike: the same blocks the same way up in the same cells, the ball, the enemies and the outcome; the hands made do not count.</summary>
    public bool SamePosition(ModelState other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Ball == other.Ball && BallIn == other.BallIn && EnemiesAlive == other.EnemiesAlive && Outcome == other.Outcome
            && Cells.AsSpan().SequenceEqual(other.Cells);
    }
}
