/*
 * Plays one level over arrays of cell codes, so that a search can try many hands cheaply. The
 * constructor turns the level into lookup tables and the Initial state; after that, play works on
 * clones of a ModelState and the model itself changes only in its optional Events counters. Hands
 * lists what can be played, and Play or PlayListed runs one hand: the column moves, the ball steps
 * until it no longer keeps the turn, and the enemies attack if play goes on. The result is read
 * from Outcome, where Broken marks a situation the model does not resolve.
 */
using Game.Domain;
using Zerin.Logic;

namespace Cubeway.LevelTool.Solving;

/// <summary>
/// A compact model of the puzzle rules for one level, fast enough to search: cells hold small codes, the
/// ball is a cell and an entry side, and a hand is played through to the next turn of the player at once.
/// </summary>
/// <remarks>
/// The tables of paths, turns and exits are taken from the domain's own block, cube and path rules; the turn,
/// kick, brick and attack steps follow the playable field. A test plays the same hands on both and requires
/// the same outcomes.
/// </remarks>
public sealed class RuleModel
{
    public const int Height = Field.Height;
    public const int Orientations = 24;

    // A ball that rolls on without a hand more often than this would never hand the turn back.
    private const int MaxStepsWithoutHand = 64;

    /// <summary>
    /// Columns of the turns table, one per kick direction. EnumerateOrientations fills them and
    /// BoundTo picks one by the sign of the step, so both must use the same order.
    /// </summary>
    private const int PosX = 0, NegX = 1, PosY = 2, NegY = 3;

    /// <summary>
    /// The distinct kinds of placed block, known by their position here. A cell code is 1 + class *
    /// 24 + orientation, and 0 is an empty cell: class 2 in orientation 5 is 1 + 48 + 5 = 54, and
    /// 53 / 24 and 53 % 24 give back 2 and 5. Positions must not change once codes exist.
    /// </summary>
    private readonly List<(BlockType Type, Direction Dir, Direction Floor, bool CanGrab)> classes = [];
    /// <summary>
    /// The orientation that follows from an orientation and a kick direction.
    /// </summary>
    private readonly int[,] turns;
    /// <summary>
    /// Top and floor paths are indexed by code - 1, so a lookup need not split the code into class
    /// and orientation.
    /// </summary>
    private Direction[] topDir = [];
    private Direction[] floorDir = [];
    /// <summary>
    /// The exit side by top path and entry side, with -1 where the domain's rule throws. Both
    /// indexes are Direction values below 16.
    /// </summary>
    private readonly sbyte[,] outDir = new sbyte[16, 16];
    private readonly int[] enemyCells;
    /// <summary>
    /// For each enemy, the columns in its line of sight. Height is not kept, because sight covers a
    /// column from floor to top.
    /// </summary>
    private readonly bool[][] enemySees;

    public RuleModel(ILevelData level, bool hasRunButton)
    {
        Width = level.FieldSize.x;
        Depth = level.FieldSize.y;
        Layer = Width * Depth;
        CellCount = Layer * Height;
        HasRunButton = hasRunButton;

        var orientations = EnumerateOrientations(out turns);
        Initial = new ModelState(CellCount);
        foreach (var placed in level.Blocks)
        {
            var at = placed.FieldIndex;
            if (!InField(at.x, at.y) || at.z < 0 || at.z >= Height)
            {
                throw new ArgumentException($"the block at {at} lies outside the field");
            }

            var cls = ClassOf(placed.Block);
            // Orientation 0 is the one a block is placed in, so only the class adds to the code.
            Initial.Cells[Index(at.x, at.y, at.z)] = (ushort)(1 + (cls * Orientations));
        }

        // This must follow the loop over the blocks: the tables are sized by the classes found so
        // far, and a class added later would have no paths.
        BuildPathTables(orientations);
        for (var dir = 0; dir < 16; dir++)
        {
            for (var inDir = 0; inDir < 16; inDir++)
            {
                // The domain may throw for a pair of path and entry side. Asking for all 256 pairs
                // once means that play meets a table value and not an exception.
                try
                {
                    outDir[dir, inDir] = (sbyte)Block.OutDir((Direction)dir, (Direction)inDir);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotImplementedException)
                {
                    outDir[dir, inDir] = -1;
                }
            }
        }

        var enemies = level.Enemies.ToList();
        // EnemiesAlive is a uint with one bit for each enemy.
        if (enemies.Count > 32)
        {
            throw new ArgumentException("the model keeps at most 32 enemies");
        }

        enemyCells = new int[enemies.Count];
        enemySees = new bool[enemies.Count][];
        for (var e = 0; e < enemies.Count; e++)
        {
            var at = enemies[e].FieldIndex;
            enemyCells[e] = Index(at.x, at.y, at.z);
            enemySees[e] = new bool[Layer];
            foreach (var side in (ReadOnlySpan<Direction>)[Direction.Up, Direction.Left, Direction.Down, Direction.Right])
            {
                if (!(enemies[e].Enemy?.AttackDir ?? Direction.None).Contains(side))
                {
                    continue;
                }

                var step = side.ToIndex2();
                // Sight starts in the enemy's own column and runs to the edge of the field; blocks
                // on the way do not stop it.
                for (int x = at.x, y = at.y; InField(x, y); x += step.x, y += step.y)
                {
                    enemySees[e][x + (Width * y)] = true;
                }
            }
        }

        // Three enemies give (1 << 3) - 1 = 7, the lowest three bits. For 32 the shift count would
        // wrap to 0 and the mask would come out as 0, so that case is written out.
        Initial.EnemiesAlive = enemies.Count == 32 ? uint.MaxValue : (1u << enemies.Count) - 1;
        var start = level.Blocks.FirstOrDefault(b => b.Block.Type == BlockType.Start)
            ?? throw new ArgumentException("the level has no start block");
        // The start block is one of the level's blocks, so the loop above has already checked that
        // its cell lies in the field.
        Initial.Ball = Index(start.FieldIndex.x, start.FieldIndex.y, start.FieldIndex.z);
        // The ball has not come in by any side yet, so its first exit is looked up for None.
        Initial.BallIn = Direction.None;
    }

    public int Width { get; }

    public int Depth { get; }

    public int Layer { get; }

    public int CellCount { get; }

    public bool HasRunButton { get; }

    public ModelState Initial { get; }

    public int EnemyCount => enemyCells.Length;

    /// <summary>When set, every rule that takes effect is counted here.</summary>
    public PlayEvents? Events { get; set; }

    /// <summary>
    /// Numbers run along x, then y, then z, which puts the same column one Layer apart at each
    /// height. With width 5 and depth 4, (2, 3, 1) is 2 + 5 * (3 + 4) = 37.
    /// </summary>
    public int Index(int x, int y, int z) => x + (Width * (y + (Depth * z)));

    /// <summary>
    /// The inverse of Index: in the same 5 by 4 field, 37 gives 37 % 5 = 2, 7 % 4 = 3 and 37 / 20 =
    /// 1.
    /// </summary>
    public Index3 CellOf(int index) => new(index % Width, index / Width % Depth, index / Layer);

    public bool InField(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Depth;

    /// <summary>
    /// Callers must rule out code 0 first: -1 / 24 is 0 in integer division, so an empty cell would
    /// be answered with the type of the first class.
    /// </summary>
    public BlockType TypeOf(ushort code) => classes[(code - 1) / Orientations].Type;

    /// <summary>
    /// Needs a filled cell too, since code 0 would index the table at -1.
    /// </summary>
    public Direction TopDirOf(ushort code) => topDir[code - 1];

    public Direction FloorDirOf(ushort code) => floorDir[code - 1];

    public Index3 EnemyCell(int e) => CellOf(enemyCells[e]);

    /// <summary>Every hand the player can make, runs first, then moves by the cell they start from and the cell they end on.</summary>
    public IEnumerable<Hand> Hands(ModelState state)
    {
        if (state.Outcome != Outcome.Playing)
        {
            yield break;
        }

        if (HasRunButton)
        {
            yield return Hand.Run;
        }

        // One buffer serves all start cells. The sequence is produced lazily, so the state must
        // not change while it is being read.
        var reach = new bool[Layer];
        var queue = new Queue<int>();
        for (var from = 0; from < Layer; from++)
        {
            var code = state.Cells[from];
            // Only the floor block is asked whether it can be grabbed; the blocks above it come
            // along whatever they are.
            if (code == 0 || !classes[(code - 1) / Orientations].CanGrab)
            {
                continue;
            }

            Array.Clear(reach);
            // The start counts as reached although its own block fills it; the search spreads from
            // there over open floor only.
            reach[from] = true;
            queue.Enqueue(from);
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                int x = c % Width, y = c / Width;
                foreach (var (dx, dy) in (ReadOnlySpan<(int, int)>)[(0, 1), (-1, 0), (0, -1), (1, 0)])
                {
                    int nx = x + dx, ny = y + dy;
                    if (!InField(nx, ny))
                    {
                        continue;
                    }

                    var n = nx + (Width * ny);
                    if (!reach[n] && IsOpenFloor(state, n))
                    {
                        reach[n] = true;
                        queue.Enqueue(n);
                    }
                }
            }

            for (var to = 0; to < Layer; to++)
            {
                if (to != from && reach[to])
                {
                    yield return Hand.Move(new Index2(from % Width, from / Width), new Index2(to % Width, to / Width));
                }
            }
        }
    }

    /// <summary>Plays one hand and everything up to the player's next turn; null when the hand cannot be made.</summary>
    public ModelState? Play(ModelState state, Hand hand) => Play(state, hand, checkReach: true);

    /// <summary>Plays a hand that <see cref="Hands"/> gave for this state, without asking again whether the drag reaches.</summary>
    internal ModelState PlayListed(ModelState state, Hand hand) => Play(state, hand, checkReach: false)!;

    /// <summary>
    /// Leaving out the reach check skips only the path search; the other checks in MoveColumn still
    /// run. Null means that the hand was refused, before any event was counted.
    /// </summary>
    private ModelState? Play(ModelState state, Hand hand, bool checkReach)
    {
        if (state.Outcome != Outcome.Playing)
        {
            return null;
        }

        // The hand is played on a clone, so a search can try other hands from the same state.
        var next = state.Clone();
        if (hand.IsRun)
        {
            if (!HasRunButton)
            {
                return null;
            }

            Note(static e => e.Runs++);
        }
        else if (!MoveColumn(next, hand.From, hand.To, checkReach))
        {
            return null;
        }
        else if (Events is { } events)
        {
            events.Moves++;
            // The remainder by Layer is the column, so this is true when the dragged column had
            // the ball on it.
            if (next.Ball % Layer != state.Ball % Layer)
            {
                events.BallCarried++;
            }
        }

        // The ball goes before the enemies, so reaching the goal or leaving the path settles the
        // game before they can attack.
        BallTurn(next);
        if (next.Outcome == Outcome.Playing)
        {
            EnemyTurn(next);
        }

        return next;
    }

    /// <summary>Whether the drag from a column can end on another column: a 4-connected way over open floor.</summary>
    public bool CanReach(ModelState state, Index2 from, Index2 to) =>
        Hands(state).Contains(Hand.Move(from, to));

    /// <summary>
    /// Looks at the floor layer alone. A living enemy closes a cell just as a block does, while a
    /// crushed one no longer does.
    /// </summary>
    private bool IsOpenFloor(ModelState state, int floorCell) => state.Cells[floorCell] == 0 && !EnemyAt(state, floorCell);

    private bool EnemyAt(ModelState state, int cell)
    {
        for (var e = 0; e < enemyCells.Length; e++)
        {
            if ((state.EnemiesAlive & (1u << e)) != 0 && enemyCells[e] == cell)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Works directly on the given state. A refused drag returns false before anything has changed.
    /// </summary>
    private bool MoveColumn(ModelState s, Index2 from, Index2 to, bool checkReach)
    {
        if (!InField(from.x, from.y) || !InField(to.x, to.y) || from == to)
        {
            return false;
        }

        var fromCell = from.x + (Width * from.y);
        var toCell = to.x + (Width * to.y);
        var code = s.Cells[fromCell];
        // The target is tested here as well as in the path search, because PlayListed leaves the
        // search out.
        if (code == 0 || !classes[(code - 1) / Orientations].CanGrab || !IsOpenFloor(s, toCell))
        {
            return false;
        }

        if (checkReach && !CanReachFloor(s, fromCell, toCell))
        {
            return false;
        }

        // Each block keeps its height and orientation, so the ball's path is the same after the
        // drag.
        for (var z = 0; z < Height; z++)
        {
            var a = fromCell + (z * Layer);
            var b = toCell + (z * Layer);
            if (s.Cells[a] == 0)
            {
                continue;
            }

            // The target floor is empty, so a block here hangs over a gap. The two columns are not
            // merged; the state is marked Broken.
            if (s.Cells[b] != 0)
            {
                s.Outcome = Outcome.Broken;
                return true;
            }

            s.Cells[b] = s.Cells[a];
            s.Cells[a] = 0;
        }

        // The ball rides along at its own height. With a layer of 20, ball cell 45 is column 5 at
        // height 2, and a drag to column 7 puts it at 7 + 40 = 47.
        if (s.Ball % Layer == fromCell)
        {
            s.Ball = toCell + (s.Ball / Layer * Layer);
        }

        return true;
    }

    /// <summary>
    /// Follows the same neighbours and the same open-floor rule as Hands, so both accept the same
    /// drags, but stops as soon as the target is found.
    /// </summary>
    private bool CanReachFloor(ModelState s, int from, int to)
    {
        var reach = new bool[Layer];
        var stack = new Stack<int>();
        reach[from] = true;
        stack.Push(from);
        while (stack.Count > 0)
        {
            var c = stack.Pop();
            if (c == to)
            {
                return true;
            }

            int x = c % Width, y = c / Width;
            foreach (var (dx, dy) in (ReadOnlySpan<(int, int)>)[(0, 1), (-1, 0), (0, -1), (1, 0)])
            {
                int nx = x + dx, ny = y + dy;
                if (InField(nx, ny) && !reach[nx + (Width * ny)] && IsOpenFloor(s, nx + (Width * ny)))
                {
                    reach[nx + (Width * ny)] = true;
                    stack.Push(nx + (Width * ny));
                }
            }
        }

        return false;
    }

    private void BallTurn(ModelState s)
    {
        for (var steps = 0; ; steps++)
        {
            // The count starts at 0, so the first step and 64 further ones can run before the
            // state is given up as Broken.
            if (steps > MaxStepsWithoutHand)
            {
                s.Outcome = Outcome.Broken;
                return;
            }

            Step(s);
            // The outcome is tested first because RollsOnIntoGoal reads the block under the ball,
            // which may be gone once play has ended.
            if (s.Outcome != Outcome.Playing || !RollsOnIntoGoal(s))
            {
                return;
            }

            Note(static e => e.RolledOn++);
        }
    }

    /// <summary>The ball rolls one block: into the next block's centre, or back to its own after a bounce.</summary>
    private void Step(ModelState s)
    {
        var c = s.Ball;
        var here = s.Cells[c];
        var o = here == 0 ? -1 : outDir[(int)topDir[here - 1], (int)s.BallIn];
        // There is no way out when the cell under the ball is empty, when the domain refused the
        // pair (-1), or when the exit is an empty direction (0).
        if (o <= 0)
        {
            s.Outcome = Outcome.Broken;
            return;
        }

        var dir = (Direction)o;
        var step = dir.ToIndex2();
        var at = CellOf(c);
        int nx = at.x + step.x, ny = at.y + step.y;
        if (!InField(nx, ny))
        {
            s.Outcome = Outcome.GameOver;
            return;
        }

        var n = Index(nx, ny, at.z);
        var ahead = s.Cells[n];
        if (ahead == 0)
        {
            s.Outcome = Outcome.GameOver;
            return;
        }

        // The side of the next block that the ball comes in by: rolling right, it enters from the
        // left.
        var entry = dir.Reversed();
        if (topDir[ahead - 1].Contains(entry))
        {
            // A block above the next cell acts as a roof over the ball, so its floor path must be
            // open as well. Above the top layer there is none.
            var above = at.z + 1 < Height ? s.Cells[n + Layer] : (ushort)0;
            if (above == 0 || floorDir[above - 1].Contains(Mirror(entry)))
            {
                s.Ball = n;
                s.BallIn = entry;
                if (above != 0)
                {
                    Note(static e => e.UnderRoofs++);
                }

                // The brick left behind goes only after the ball has moved on, and the drop shifts
                // only the column the ball has left, so the ball's cell stays right.
                if (TypeOf(here) == BlockType.Brick)
                {
                    Note(static e => e.BricksCrossed++);
                    RemoveAndDrop(s, c);
                }

                if (TypeOf(ahead) == BlockType.Goal)
                {
                    s.Outcome = Outcome.Clear;
                }

                return;
            }

            // The top path was open and the roof was not, so the block one layer up takes the
            // blow.
            BoundTo(s, n + Layer, dir);
        }
        else
        {
            BoundTo(s, n, dir);
        }

        if (s.Outcome != Outcome.Playing)
        {
            return;
        }

        // A bounce sends the ball back into its own block as if it had entered by the side it tried to leave.
        Note(static e => e.Bounces++);
        s.BallIn = dir;
        // A brick does not survive the ball bouncing back into it, and the check below then ends
        // the game. Blocks above it are not dropped, as no turn follows.
        if (s.Cells[c] != 0 && TypeOf(s.Cells[c]) == BlockType.Brick)
        {
            s.Cells[c] = 0;
        }

        if (s.Cells[c] == 0)
        {
            s.Outcome = Outcome.GameOver;
        }
    }

    /// <summary>The ball ran into the block at <paramref name="cell"/> heading <paramref name="dir"/>: it breaks, is kicked, or stays.</summary>
    private void BoundTo(ModelState s, int cell, Direction dir)
    {
        var code = s.Cells[cell];
        if (TypeOf(code) == BlockType.Brick)
        {
            Note(static e => e.BricksBroken++);
            RemoveAndDrop(s, cell);
            return;
        }

        var at = CellOf(cell);
        var step = dir.ToIndex2();
        int bx = at.x + step.x, by = at.y + step.y;
        // A block directly behind at the same height holds this one in place, and the ball merely
        // bounces. Past the edge of the field nothing holds it.
        if (InField(bx, by) && s.Cells[Index(bx, by, at.z)] != 0)
        {
            return;
        }

        var pile = new List<int>();
        // Everything from the struck block upwards flies; blocks below it stay where they are.
        for (var z = at.z; z < Height; z++)
        {
            if (s.Cells[Index(at.x, at.y, z)] != 0)
            {
                pile.Add(z);
            }
        }

        var turn = step.x > 0 ? PosX : step.x < 0 ? NegX : step.y > 0 ? PosY : NegY;
        if (Events is { } kicked)
        {
            kicked.Kicks++;
            // The struck block is always in the pile, and only those above it count as flying.
            kicked.FlyingBlocks += pile.Count - 1;
        }
        // Each block goes one cell further for each level it stands above the struck one, and
        // lands on its target column. Struck at height 1 with another block at height 2, the lower
        // goes one cell and the upper two; if the upper one's column holds one block, it lands at
        // height 1.
        foreach (var z in pile)
        {
            var from = Index(at.x, at.y, z);
            var moving = s.Cells[from];
            var distance = z - at.z + 1;
            int tx = at.x + (step.x * distance), ty = at.y + (step.y * distance);
            // The distances differ, so no two blocks of a pile share a column and one landing
            // cannot change the count for the next.
            var tz = InField(tx, ty) ? ColumnCount(s, tx, ty) : 0;
            var cls = (moving - 1) / Orientations;
            var orient = (moving - 1) % Orientations;
            s.Cells[from] = 0;
            // A block that leaves the field or meets a full column is not put back anywhere and is
            // lost.
            if (InField(tx, ty) && tz < Height)
            {
                var target = Index(tx, ty, tz);
                // The count of blocks is the first free height only in a column without gaps. With
                // a gap, the cell can be taken, and nothing is overwritten.
                if (s.Cells[target] != 0)
                {
                    s.Outcome = Outcome.Broken;
                    return;
                }

                // The class stays and the orientation makes one turn, however far the block flew.
                s.Cells[target] = (ushort)(1 + (cls * Orientations) + turns[orient, turn]);
                if (Events is { } events)
                {
                    events.KickedDown += tz < z ? 1 : 0;
                    var turned = (ushort)(1 + (cls * Orientations) + turns[orient, turn]);
                    var (_, firstDir, floor, _) = classes[cls];
                    // Counts a block with a floor path that lands showing a top path other than
                    // the one its class started with.
                    events.TurnedOver += floor != Direction.None && topDir[turned - 1] != Direction.None && topDir[turned - 1] != firstDir ? 1 : 0;
                }
                // A block landing on a living enemy's exact cell clears that enemy's bit, which
                // also ends its sight and its hold on the floor.
                for (var e = 0; e < enemyCells.Length; e++)
                {
                    if ((s.EnemiesAlive & (1u << e)) != 0 && enemyCells[e] == target)
                    {
                        s.EnemiesAlive &= ~(1u << e);
                        Note(static e => e.Crushed++);
                        break;
                    }
                }
            }
            else
            {
                Note(static e => e.KickedOff++);
            }
        }
    }

    /// <summary>
    /// Counts blocks rather than finding the highest one; BoundTo uses the count as the landing
    /// height.
    /// </summary>
    private int ColumnCount(ModelState s, int x, int y)
    {
        var count = 0;
        for (var z = 0; z < Height; z++)
        {
            if (s.Cells[Index(x, y, z)] != 0)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Empties one cell and lowers each block above it by one. Orientations do not change, and
    /// neither does the ball's cell.
    /// </summary>
    private void RemoveAndDrop(ModelState s, int cell)
    {
        s.Cells[cell] = 0;
        var at = CellOf(cell);
        // Going upwards empties each cell before the block above it needs it; going downwards
        // would run into blocks that had not moved yet.
        for (var z = at.z + 1; z < Height; z++)
        {
            var from = Index(at.x, at.y, z);
            if (s.Cells[from] == 0)
            {
                continue;
            }

            var to = from - Layer;
            if (s.Cells[to] != 0)
            {
                s.Outcome = Outcome.Broken;
                return;
            }

            s.Cells[to] = s.Cells[from];
            s.Cells[from] = 0;
            Note(static e => e.Drops++);
        }
    }

    /// <summary>The ball keeps the turn when its next block is the goal, open to it and enterable, and no enemy watches either block.</summary>
    private bool RollsOnIntoGoal(ModelState s)
    {
        // The ball's cell is filled here, since BallTurn asks only while play goes on and Step
        // ends play over an empty cell. That keeps the index code - 1 in range.
        var here = s.Cells[s.Ball];
        var o = outDir[(int)topDir[here - 1], (int)s.BallIn];
        if (o <= 0)
        {
            return false;
        }

        var dir = (Direction)o;
        var step = dir.ToIndex2();
        var at = CellOf(s.Ball);
        int nx = at.x + step.x, ny = at.y + step.y;
        if (!InField(nx, ny))
        {
            return false;
        }

        var n = Index(nx, ny, at.z);
        var ahead = s.Cells[n];
        if (ahead == 0)
        {
            return false;
        }

        var entry = dir.Reversed();
        // The block the turn rule looks at: the one ahead when it can be entered, else the ball's own.
        if (!topDir[ahead - 1].Contains(entry) || TypeOf(ahead) != BlockType.Goal)
        {
            return false;
        }

        // A block on the goal stops the ball when its top path is closed towards it, and when its floor would bounce
        // it: a ball never keeps the turn to bounce.
        var above = at.z + 1 < Height ? s.Cells[n + Layer] : (ushort)0;
        if (above != 0 && (!topDir[above - 1].Contains(entry) || !floorDir[above - 1].Contains(Mirror(entry))))
        {
            return false;
        }

        return !AnyEnemySees(s, s.Ball) && !AnyEnemySees(s, n);
    }

    private bool AnyEnemySees(ModelState s, int cell)
    {
        for (var e = 0; e < enemyCells.Length; e++)
        {
            if ((s.EnemiesAlive & (1u << e)) != 0 && Sees(e, cell))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// An enemy without an attack direction has an empty table and sees just its own cell; the
    /// others see whole columns, whatever the height.
    /// </summary>
    private bool Sees(int e, int cell) => cell == enemyCells[e] || enemySees[e][cell % Layer];

    /// <summary>When some enemy sees a block, every enemy attacks: the ball in sight dies, every block in sight goes.</summary>
    private void EnemyTurn(ModelState s)
    {
        if (s.EnemiesAlive == 0)
        {
            return;
        }

        var anyTarget = false;
        for (var i = 0; i < CellCount && !anyTarget; i++)
        {
            // One block in sight of one living enemy is enough to start the attack.
            if (s.Cells[i] != 0 && AnyEnemySees(s, i))
            {
                anyTarget = true;
            }
        }

        if (!anyTarget)
        {
            return;
        }

        if (AnyEnemySees(s, s.Ball))
        {
            s.Outcome = Outcome.GameOver;
        }

        // Sight depends on the enemies and not on the blocks, so clearing one cell cannot hide or
        // expose another, and the order does not matter.
        for (var i = 0; i < CellCount; i++)
        {
            if (s.Cells[i] != 0 && AnyEnemySees(s, i))
            {
                s.Cells[i] = 0;
                Note(static e => e.Shot++);
            }
        }
    }

    /// <summary>
    /// The callers pass static lambdas, which capture nothing, so a search without Events pays for
    /// little more than the null test.
    /// </summary>
    private void Note(Action<PlayEvents> note)
    {
        if (Events is { } events)
        {
            note(events);
        }
    }

    /// <summary>
    /// Swaps left and right and keeps the vertical part, so Up with Left becomes Up with Right.
    /// Floor paths are compared with the entry side in this mirrored form.
    /// </summary>
    private static Direction Mirror(Direction dir)
    {
        var mirrored = dir & Direction.Vertical;
        if (dir.Contains(Direction.Left))
        {
            mirrored |= Direction.Right;
        }

        if (dir.Contains(Direction.Right))
        {
            mirrored |= Direction.Left;
        }

        return mirrored;
    }

    /// <summary>
    /// Blocks that agree in all four values share a class, and so one set of tables. New classes go
    /// to the end, which keeps codes already given out valid.
    /// </summary>
    private int ClassOf(Block block)
    {
        var key = (block.Type, block.Dir, block.FloorDir, block.CanGrab);
        var i = classes.IndexOf(key);
        if (i >= 0)
        {
            return i;
        }

        classes.Add(key);
        return classes.Count - 1;
    }

    /// <summary>
    /// Finds the orientations by trying the four kick turns on each one found so far. Quarter turns
    /// about two axes reach all 24 orientations of a cube, which is the number the cell codes are
    /// built on.
    /// </summary>
    private static List<CubeDir> EnumerateOrientations(out int[,] turns)
    {
        var list = new List<CubeDir> { new() };
        var found = new List<(Direction3D, Direction3D)> { (Direction3D.Up, Direction3D.Forward) };
        var table = new List<int[]>();
        // The list grows while the loop runs, and the loop ends when no turn gives anything new.
        for (var i = 0; i < list.Count; i++)
        {
            var row = new int[4];
            for (var t = 0; t < 4; t++)
            {
                var turned = new CubeDir { UpPlaneDir = list[i].UpPlaneDir, ForwardPlaneDir = list[i].ForwardPlaneDir };
                switch (t)
                {
                    case PosX: turned.RotateCcwZ(); break;
                    case NegX: turned.RotateCwZ(); break;
                    case PosY: turned.RotateCcwX(); break;
                    default: turned.RotateCwX(); break;
                }

                // Where the up and forward sides point is enough to tell orientations apart, as
                // the other sides follow from them.
                var key = (turned.UpPlaneDir, turned.ForwardPlaneDir);
                var at = found.IndexOf(key);
                if (at < 0)
                {
                    found.Add(key);
                    list.Add(turned);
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

    private void BuildPathTables(List<CubeDir> orientations)
    {
        // Laid out in the order of the codes, so that code - 1 is the index. More than 24
        // orientations would run into the next class's entries.
        topDir = new Direction[classes.Count * Orientations];
        floorDir = new Direction[classes.Count * Orientations];
        for (var c = 0; c < classes.Count; c++)
        {
            var (type, dir, floor, _) = classes[c];
            // Invisible blocks are made by their own constructor, which takes no floor path.
            var block = type == BlockType.Invisible ? new InvisibleBlock(dir) : Block.Create(type, dir, floor);
            for (var o = 0; o < orientations.Count; o++)
            {
                // The live block's own derivation of its paths after turns, on a block that stands on no field.
                using var live = new GeneratedBlock(block, null!, Index3.Zero)
                {
                    CubeDir = new CubeDir { UpPlaneDir = orientations[o].UpPlaneDir, ForwardPlaneDir = orientations[o].ForwardPlaneDir },
                };
                topDir[(c * Orientations) + o] = live.Dir;
                floorDir[(c * Orientations) + o] = live.FloorDir;
            }
        }
    }
}
