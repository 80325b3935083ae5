using System.Numerics;
using Zerin.Logic;

namespace Game.Solver;

/// <summary>
/// How a position is packed into a key of a fixed number of 64-bit words: the ball's cell and entry side, the
/// enemies alive, then (cell, code) for every block in cell order. Equal positions give equal keys whichever of
/// two like blocks stands where; play only takes blocks away, so the level's count bounds the length.
/// </summary>
internal sealed class KeyLayout
{
    private const int InBits = 3;

    // The index of each side in InDirections; 255 for what no ball comes in by.
    private static readonly byte[] InIndices = [0, 1, 2, 255, 3, 255, 255, 255, 4, 255, 255, 255, 255, 255, 255, 255];
    private static readonly Direction[] InDirections = [Direction.None, Direction.Up, Direction.Left, Direction.Down, Direction.Right];

    private readonly int cellBits;
    private readonly int enemyBits;
    private readonly int pairBits;
    private readonly int maxBlocks;

    public KeyLayout(RuleModel model)
    {
        cellBits = BitsFor(model.CellCount - 1);
        enemyBits = model.EnemyCount;
        pairBits = cellBits + BitsFor(model.CodeCount - 1);
        maxBlocks = model.MaxBlocks;
        var bits = cellBits + InBits + enemyBits + (maxBlocks * pairBits);
        Words = Math.Max(1, (bits + 63) / 64);
    }

    public int Words { get; }

    public void Encode(PlayBoard board, Span<ulong> key)
    {
        // The ball and the enemies take at most 11 + 3 + 32 bits, so they open the first word.
        var pending = (ulong)(uint)board.Ball | (InIndex(board.BallIn) << cellBits) | ((ulong)board.Alive << (cellBits + InBits));
        var used = cellBits + InBits + enemyBits;
        var word = 0;

        // Then the blocks, in cell order.
        var occupied = board.Occupied;
        var cells = board.Cells;
        var shift = cellBits;
        var width = pairBits;
        for (var w = 0; w < occupied.Length; w++)
        {
            for (var bits = occupied[w]; bits != 0; bits &= bits - 1)
            {
                var cell = (w << 6) + BitOperations.TrailingZeroCount(bits);
                var value = ((ulong)cells[cell] << shift) | (uint)cell;
                pending |= value << used;
                used += width;
                if (used >= 64)
                {
                    key[word++] = pending;
                    used -= 64;
                    pending = used == 0 ? 0 : value >> (width - used);
                }
            }
        }

        if (used > 0)
        {
            key[word++] = pending;
        }

        key[word..].Clear();
    }

    public void Decode(ReadOnlySpan<ulong> key, PlayBoard board)
    {
        board.Clear();
        var reader = new BitReader(key);
        board.Ball = (int)reader.Read(cellBits);
        board.BallIn = InDirections[(int)reader.Read(InBits)];
        board.Alive = (uint)reader.Read(enemyBits);
        var cellMask = (1ul << cellBits) - 1;
        for (var b = 0; b < maxBlocks; b++)
        {
            var pair = reader.Read(pairBits);
            var code = (ushort)(pair >> cellBits);
            if (code == 0)
            {
                break;
            }

            board.Put((int)(pair & cellMask), code);
        }

        board.Outcome = Outcome.Playing;
    }

    public static ulong Hash(ReadOnlySpan<ulong> key)
    {
        // Two lanes, so that the multiplications of neighbouring words overlap.
        var a = 0x9E3779B97F4A7C15ul ^ (ulong)key.Length;
        var b = 0xD6E8FEB86659FD93ul;
        var i = 0;
        for (; i + 1 < key.Length; i += 2)
        {
            a = BitOperations.RotateLeft(a ^ key[i], 27) * 0xBF58476D1CE4E5B9ul;
            b = BitOperations.RotateLeft(b ^ key[i + 1], 31) * 0x94D049BB133111EBul;
        }

        if (i < key.Length)
        {
            a = BitOperations.RotateLeft(a ^ key[i], 27) * 0xBF58476D1CE4E5B9ul;
        }

        var h = a ^ BitOperations.RotateLeft(b, 32);

        // The last mixing of MurmurHash3, so that both the low bits (the slot) and the high bits (the tag) vary.
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCDul;
        h ^= h >> 33;
        h *= 0xC4CEB9FE1A85EC53ul;
        h ^= h >> 33;
        return h;
    }

    private static ulong InIndex(Direction dir)
    {
        var index = (uint)dir < 16 ? InIndices[(int)dir] : 255;
        return index != 255 ? (ulong)index : throw new ArgumentException($"the ball cannot have come in by {dir}");
    }

    private static int BitsFor(int largest) => Math.Max(1, 32 - BitOperations.LeadingZeroCount((uint)largest));

    private ref struct BitReader(ReadOnlySpan<ulong> key)
    {
        private readonly ReadOnlySpan<ulong> key = key;
        private int position;

        public ulong Read(int bits)
        {
            if (bits == 0)
            {
                return 0;
            }

            var word = position >> 6;
            var offset = position & 63;
            position += bits;
            var value = key[word] >> offset;
            if (offset + bits > 64)
            {
                value |= key[word + 1] << (64 - offset);
            }

            return bits == 64 ? value : value & ((1ul << bits) - 1);
        }
    }
}
