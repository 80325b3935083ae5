using Game.Solver;
using Zerin.Logic;

namespace Cubeway.Bench.Content.Reference;

/// <summary>A position of the compact rule model: what stands in every cell, the ball, and the enemies alive.</summary>
internal sealed class ReferenceState
{
    public ReferenceState(int cellCount)
    {
        Cells = new ushort[cellCount];
    }

    /// <summary>Per cell: 0 when empty, else 1 + the block's class × 24 + its orientation.</summary>
    public ushort[] Cells { get; }

    public int Ball { get; set; }

    public Direction BallIn { get; set; }

    public uint EnemiesAlive { get; set; }

    public Outcome Outcome { get; set; }

    public ReferenceState Clone()
    {
        var copy = new ReferenceState(Cells.Length)
        {
            Ball = Ball,
            BallIn = BallIn,
            EnemiesAlive = EnemiesAlive,
            Outcome = Outcome,
        };
        Cells.CopyTo(copy.Cells, 0);
        return copy;
    }

    /// <summary>The state as bytes: equal positions give equal keys, whichever of two like blocks stands where.</summary>
    public byte[] Key()
    {
        var count = 0;
        foreach (var c in Cells)
        {
            if (c != 0)
            {
                count++;
            }
        }

        var key = new byte[7 + (count * 4)];
        key[0] = (byte)Ball;
        key[1] = (byte)(Ball >> 8);
        key[2] = (byte)BallIn;
        key[3] = (byte)EnemiesAlive;
        key[4] = (byte)(EnemiesAlive >> 8);
        key[5] = (byte)(EnemiesAlive >> 16);
        key[6] = (byte)(EnemiesAlive >> 24);
        var k = 7;
        for (var i = 0; i < Cells.Length; i++)
        {
            if (Cells[i] != 0)
            {
                key[k++] = (byte)i;
                key[k++] = (byte)(i >> 8);
                key[k++] = (byte)Cells[i];
                key[k++] = (byte)(Cells[i] >> 8);
            }
        }

        return key;
    }

    public static ReferenceState FromKey(byte[] key, int cellCount)
    {
        var state = new ReferenceState(cellCount)
        {
            Ball = key[0] | (key[1] << 8),
            BallIn = (Direction)key[2],
            EnemiesAlive = (uint)(key[3] | (key[4] << 8) | (key[5] << 16) | (key[6] << 24)),
        };
        for (var k = 7; k < key.Length; k += 4)
        {
            state.Cells[key[k] | (key[k + 1] << 8)] = (ushort)(key[k + 2] | (key[k + 3] << 8));
        }

        return state;
    }
}
