using System.Collections.Concurrent;
using Game.Domain;
using Zerin.Logic;

namespace Game.Solver;

/// <summary>
/// A compact model of the puzzle rules for one level, fast enough to search: cells hold small codes, the
/// ball is a cell and an entry side, and a hand is played through to the next turn of the player at once.
/// </summary>
/// <remarks>
/// The tables of paths, turns and exits are taken from the domain's own block, cube and path rules; the turn,
/// kick, brick and attack steps follow the playable field. A test plays the same hands on both and requires
/// the same outcomes. A model is read-only once made, so any number of searches may share it.
/// </remarks>
public sealed partial class RuleModel
{
    public const int Height = Field.Height;
    public const int Orientations = 24;

    /// <summary>The code of the run hand among the codes of moves, which are from × <see cref="Layer"/> + to.</summary>
    internal const int RunCode = -1;

    // A ball that rolls on without a hand more often than this would never hand the turn back.
    private const int MaxStepsWithoutHand = 64;

    private const int PosX = 0, NegX = 1, PosY = 2, NegY = 3;

    private readonly List<BlockClass> classes = [];
    private readonly Dictionary<BlockClass, int> classIndex = [];
    private readonly List<(Direction3D Up, Direction3D Forward)> orientations;
    private readonly int[] enemyCells;

    // Tables by block code (0: no block).
    private readonly BlockType[] codeType;
    private readonly Direction[] codeTop;
    private readonly Direction[] codeFloor;
    private readonly bool[] codeCanGrab;
    private readonly ushort[] codeTurned;

    // Tables by cell.
    private readonly int[] cellX;
    private readonly int[] cellY;
    private readonly int[] cellZ;
    private readonly uint[] seenBy;
    private readonly uint[] enemyAt;
    private readonly int[] neighbours;

    // Floors of at most 64 cells are searched one bit a cell.
    private readonly ulong layerMask;
    private readonly ulong notFirstColumn;
    private readonly ulong notLastColumn;
    private readonly uint floorEnemies;

    // The direction tables and each kind of block's paths in every orientation hang on no level: made once a
    // process, as deriving them from the live rules throws and builds blocks enough to fill a frame's allocations.
    private static readonly (sbyte[] OutDir, Direction[] Mirror, int[] StepX, int[] StepY) DirectionTables = BuildDirectionTables();
    private static readonly ConcurrentDictionary<(BlockType Type, Direction Dir, Direction Floor), (Direction[] Top, Direction[] Floor)> OrientedPaths = new();
    private static readonly List<(Direction3D Up, Direction3D Forward)> SharedOrientations = EnumerateOrientations(out SharedTurns);
    private static readonly int[,] SharedTurns;

    private readonly sbyte[] outDir = DirectionTables.OutDir;
    private readonly Direction[] mirror = DirectionTables.Mirror;
    private readonly int[] stepX = DirectionTables.StepX;
    private readonly int[] stepY = DirectionTables.StepY;

    public RuleModel(ILevelData level, bool hasRunButton)
    {
        ArgumentNullException.ThrowIfNull(level);
        Width = level.FieldSize.x;
        Depth = level.FieldSize.y;
        Layer = Width * Depth;
        CellCount = Layer * Height;
        HasRunButton = hasRunButton;

        orientations = SharedOrientations;
        Initial = new ModelState(CellCount);
        var blocks = level.Blocks.ToList();
        foreach (var placed in blocks)
        {
            var at = placed.FieldIndex;
            if (!InField(at.x, at.y) || at.z < 0 || at.z >= Height)
            {
                throw new ArgumentException($"the block at {at} lies outside the field");
            }

            var cls = ClassOf(placed.Block);
            Initial.Cells[Index(at.x, at.y, at.z)] = (ushort)(1 + (cls * Orientations));
        }

        MaxBlocks = blocks.Count;
        var codes = 1 + (classes.Count * Orientations);
        codeType = new BlockType[codes];
        codeTop = new Direction[codes];
        codeFloor = new Direction[codes];
        codeCanGrab = new bool[codes];
        codeTurned = new ushort[codes * 4];
        BuildCodeTables(SharedTurns);

        cellX = new int[CellCount];
        cellY = new int[CellCount];
        cellZ = new int[CellCount];
        for (var i = 0; i < CellCount; i++)
        {
            (cellX[i], cellY[i], cellZ[i]) = (i % Width, i / Width % Depth, i / Layer);
        }

        neighbours = new int[Layer * 4];
        for (var c = 0; c < Layer; c++)
        {
            var n = 0;
            foreach (var (dx, dy) in (ReadOnlySpan<(int, int)>)[(0, 1), (-1, 0), (0, -1), (1, 0)])
            {
                int nx = cellX[c] + dx, ny = cellY[c] + dy;
                neighbours[(c * 4) + n++] = InField(nx, ny) ? nx + (Width * ny) : -1;
            }
        }

        if (Layer <= 64)
        {
            for (var c = 0; c < Layer; c++)
            {
                var bit = 1ul << c;
                layerMask |= bit;
                notFirstColumn |= cellX[c] > 0 ? bit : 0;
                notLastColumn |= cellX[c] < Width - 1 ? bit : 0;
            }
        }

        var enemies = level.Enemies.ToList();
        if (enemies.Count > 32)
        {
            throw new ArgumentException("the model keeps at most 32 enemies");
        }

        enemyCells = new int[enemies.Count];
        seenBy = new uint[CellCount];
        enemyAt = new uint[CellCount];
        for (var e = 0; e < enemies.Count; e++)
        {
            var at = enemies[e].FieldIndex;
            if (!InField(at.x, at.y) || at.z < 0 || at.z >= Height)
            {
                throw new ArgumentException($"the enemy at {at} lies outside the field");
            }

            var bit = 1u << e;
            enemyCells[e] = Index(at.x, at.y, at.z);
            floorEnemies |= at.z == 0 ? bit : 0;
            enemyAt[enemyCells[e]] |= bit;
            seenBy[enemyCells[e]] |= bit;
            foreach (var side in (ReadOnlySpan<Direction>)[Direction.Up, Direction.Left, Direction.Down, Direction.Right])
            {
                if (!(enemies[e].Enemy?.AttackDir ?? Direction.None).Contains(side))
                {
                    continue;
                }

                var step = side.ToIndex2();
                // The walk starts beside the enemy: what stands in its own column, under or over it, is out of its sight.
                for (int x = at.x + step.x, y = at.y + step.y; InField(x, y); x += step.x, y += step.y)
                {
                    for (var z = 0; z < Height; z++)
                    {
                        seenBy[Index(x, y, z)] |= bit;
                    }
                }
            }
        }

        Initial.EnemiesAlive = enemies.Count == 32 ? uint.MaxValue : (1u << enemies.Count) - 1;
        var start = blocks.FirstOrDefault(b => b.Block.Type == BlockType.Start)
            ?? throw new ArgumentException("the level has no start block");
        Initial.Ball = Index(start.FieldIndex.x, start.FieldIndex.y, start.FieldIndex.z);
        Initial.BallIn = Direction.None;
        Keys = new KeyLayout(this);
    }

    public int Width { get; }

    public int Depth { get; }

    public int Layer { get; }

    public int CellCount { get; }

    public bool HasRunButton { get; }

    public ModelState Initial { get; }

    public int EnemyCount => enemyCells.Length;

    /// <summary>The blocks the level starts with: play only ever takes blocks away.</summary>
    public int MaxBlocks { get; }

    /// <summary>The number of distinct block codes, the empty code included.</summary>
    internal int CodeCount => codeType.Length;

    internal KeyLayout Keys { get; }

    /// <summary>When set, every rule that takes effect in <see cref="Play(ModelState, Hand)"/> is counted here.</summary>
    public PlayEvents? Events { get; set; }

    public int Index(int x, int y, int z) => x + (Width * (y + (Depth * z)));

    public Index3 CellOf(int index) => new(cellX[index], cellY[index], cellZ[index]);

    public bool InField(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Depth;

    public BlockType TypeOf(ushort code) => codeType[code];

    public Direction TopDirOf(ushort code) => codeTop[code];

    public Direction FloorDirOf(ushort code) => codeFloor[code];

    public Index3 EnemyCell(int e) => CellOf(enemyCells[e]);

    /// <summary>Every hand the player can make, runs first, then moves by the cell they start from and the cell they end on.</summary>
    public IReadOnlyList<Hand> Hands(ModelState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var board = new PlayBoard(this);
        board.Load(state);
        var codes = new int[MaxHandCount];
        var count = ListHands(board, codes);
        var hands = new Hand[count];
        for (var i = 0; i < count; i++)
        {
            hands[i] = HandOf(codes[i]);
        }

        return hands;
    }

    /// <summary>Plays one hand and everything up to the player's next turn; null when the hand cannot be made.</summary>
    public ModelState? Play(ModelState state, Hand hand)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Outcome != Outcome.Playing || !Hands(state).Contains(hand))
        {
            return null;
        }

        var board = new PlayBoard(this);
        board.Load(state);
        Play(board, CodeOf(hand), Events);
        return board.ToState();
    }

    /// <summary>Whether the drag from a column can end on another column: a 4-connected way over open floor.</summary>
    public bool CanReach(ModelState state, Index2 from, Index2 to) =>
        Hands(state).Contains(Hand.Move(from, to));

    /// <summary>The most hands a position can offer: the run, and every column to every other cell.</summary>
    internal int MaxHandCount => 1 + (Layer * Layer);

    internal Hand HandOf(int code) =>
        code == RunCode ? Hand.Run : Hand.Move(new Index2(code / Layer % Width, code / Layer / Width), new Index2(code % Layer % Width, code % Layer / Width));

    internal int CodeOf(Hand hand) =>
        hand.IsRun ? RunCode : ((hand.From.x + (Width * hand.From.y)) * Layer) + hand.To.x + (Width * hand.To.y);

    private int ClassOf(Block block)
    {
        var key = new BlockClass(block.Type, block.Dir, block.FloorDir, block.CanGrab);
        if (classIndex.TryGetValue(key, out var i))
        {
            return i;
        }

        classes.Add(key);
        classIndex.Add(key, classes.Count - 1);
        return classes.Count - 1;
    }

    private static List<(Direction3D Up, Direction3D Forward)> EnumerateOrientations(out int[,] turns)
    {
        var list = new List<(Direction3D Up, Direction3D Forward)> { (Direction3D.Up, Direction3D.Forward) };
        var table = new List<int[]>();
        for (var i = 0; i < list.Count; i++)
        {
            var row = new int[4];
            for (var t = 0; t < 4; t++)
            {
                var turned = new CubeDir { UpPlaneDir = list[i].Up, ForwardPlaneDir = list[i].Forward };
                switch (t)
                {
                    case PosX: turned.RotateCcwZ(); break;
                    case NegX: turned.RotateCwZ(); break;
                    case PosY: turned.RotateCcwX(); break;
                    default: turned.RotateCwX(); break;
                }

                var key = (turned.UpPlaneDir, turned.ForwardPlaneDir);
                var at = list.IndexOf(key);
                if (at < 0)
                {
                    list.Add(key);
                    at = list.Count - 1;
                }

                row[t] = at;
            }

            table.Add(row);
        }

        turns = new int[list.Count, 4];
        for (var i = 0; i < list.Count; i++)
        {
            for (var t = 0; t < 4; t++)
            {
                turns[i, t] = table[i][t];
            }
        }

        return list;
    }

    private static (Direction[] Top, Direction[] Floor) PathsInEveryOrientation((BlockType Type, Direction Dir, Direction Floor) kind)
    {
        var (type, dir, floor) = kind;
        var block = type == BlockType.Invisible ? new InvisibleBlock(dir) : Block.Create(type, dir, floor);
        var tops = new Direction[SharedOrientations.Count];
        var floors = new Direction[SharedOrientations.Count];
        for (var o = 0; o < SharedOrientations.Count; o++)
        {
            // The live block's own derivation of its paths after turns, on a block that stands on no field.
            using var live = new GeneratedBlock(block, null!, Index3.Zero)
            {
                CubeDir = new CubeDir { UpPlaneDir = SharedOrientations[o].Up, ForwardPlaneDir = SharedOrientations[o].Forward },
            };
            tops[o] = live.Dir;
            floors[o] = live.FloorDir;
        }

        return (tops, floors);
    }

    private static (sbyte[] OutDir, Direction[] Mirror, int[] StepX, int[] StepY) BuildDirectionTables()
    {
        var outDir = new sbyte[16 * 16];
        var mirror = new Direction[16];
        var stepX = new int[16];
        var stepY = new int[16];
        for (var dir = 0; dir < 16; dir++)
        {
            for (var inDir = 0; inDir < 16; inDir++)
            {
                try
                {
                    outDir[(dir * 16) + inDir] = (sbyte)Block.OutDir((Direction)dir, (Direction)inDir);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotImplementedException)
                {
                    outDir[(dir * 16) + inDir] = -1;
                }
            }

            var d = (Direction)dir;
            mirror[dir] = (d & Direction.Vertical)
                | (d.Contains(Direction.Left) ? Direction.Right : Direction.None)
                | (d.Contains(Direction.Right) ? Direction.Left : Direction.None);
            if (d.Count() == 1)
            {
                var step = d.ToIndex2();
                (stepX[dir], stepY[dir]) = (step.x, step.y);
            }
        }

        return (outDir, mirror, stepX, stepY);
    }

    private void BuildCodeTables(int[,] turns)
    {
        for (var c = 0; c < classes.Count; c++)
        {
            var (type, dir, floor, canGrab) = classes[c];
            var (tops, floors) = OrientedPaths.GetOrAdd((type, dir, floor), PathsInEveryOrientation);
            for (var o = 0; o < orientations.Count; o++)
            {
                var code = 1 + (c * Orientations) + o;
                codeType[code] = type;
                codeTop[code] = tops[o];
                codeFloor[code] = floors[o];
                codeCanGrab[code] = canGrab;
                for (var t = 0; t < 4; t++)
                {
                    codeTurned[(code * 4) + t] = (ushort)(1 + (c * Orientations) + turns[o, t]);
                }
            }
        }
    }

    /// <summary>What makes two blocks alike for the rules: their kind, their paths as placed, and whether they can be grabbed.</summary>
    private readonly record struct BlockClass(BlockType Type, Direction Dir, Direction Floor, bool CanGrab);
}
