using Zerin.Logic;

namespace Game.Solver;

/// <summary>
/// A position of the rule model held for play in place: the cells with a bit set of the taken ones, the ball,
/// the enemies alive, and the scratch the hand listing needs. One board belongs to one thread at a time.
/// </summary>
internal sealed class PlayBoard
{
    public PlayBoard(RuleModel model)
    {
        Cells = new ushort[model.CellCount];
        Occupied = new ulong[(model.CellCount + 63) / 64];
        Region = new int[model.Layer];
        Stack = new int[model.Layer];
        Beside = new bool[model.Layer];
        RegionMasks = new ulong[model.Layer];
    }

    public ushort[] Cells { get; }

    /// <summary>One bit a cell, set where a block stands: the cells are walked through it, never one by one.</summary>
    public ulong[] Occupied { get; }

    public int Ball { get; set; }

    public Direction BallIn { get; set; }

    public uint Alive { get; set; }

    public Outcome Outcome { get; set; }

    public int Hands { get; set; }

    internal int[] Region { get; }

    internal int[] Stack { get; }

    internal bool[] Beside { get; }

    internal ulong[] RegionMasks { get; }

    public void Put(int cell, ushort code)
    {
        Cells[cell] = code;
        var bit = 1ul << (cell & 63);
        if (code == 0)
        {
            Occupied[cell >> 6] &= ~bit;
        }
        else
        {
            Occupied[cell >> 6] |= bit;
        }
    }

    /// <summary>Empties every cell; the ball and the rest are set by the caller.</summary>
    public void Clear()
    {
        Array.Clear(Cells);
        Array.Clear(Occupied);
    }

    public void CopyFrom(PlayBoard other)
    {
        other.Cells.AsSpan().CopyTo(Cells);
        other.Occupied.AsSpan().CopyTo(Occupied);
        Ball = other.Ball;
        BallIn = other.BallIn;
        Alive = other.Alive;
        Outcome = other.Outcome;
        Hands = other.Hands;
    }

    public void Load(ModelState state)
    {
        Clear();
        for (var i = 0; i < Cells.Length; i++)
        {
            if (state.Cells[i] != 0)
            {
                Put(i, state.Cells[i]);
            }
        }

        Ball = state.Ball;
        BallIn = state.BallIn;
        Alive = state.EnemiesAlive;
        Outcome = state.Outcome;
        Hands = state.Hands;
    }

    public ModelState ToState()
    {
        var state = new ModelState(Cells.Length)
        {
            Ball = Ball,
            BallIn = BallIn,
            EnemiesAlive = Alive,
            Outcome = Outcome,
            Hands = Hands,
        };
        Cells.CopyTo(state.Cells, 0);
        return state;
    }
}
