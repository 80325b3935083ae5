/*
 * Keeps a level's blocks in two places: a grid that answers what lies in a cell, and an
 * insertion-ordered registry by id that answers which blocks exist. Enemies have only a registry,
 * and their own FieldIndex is their position. A level comes in through LoadLevel or SetLevel,
 * which generate its blocks and enemies one by one. Later changes of place go through
 * DoChangeBlockPos, which keeps grid and FieldIndex in step, while the public operations report to
 * subscribers through the subjects. A grabbed block leaves its cell but stays registered at its
 * old FieldIndex until it is moved or put back.
 */
using Game.Application;
using R3;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>The puzzle board: the live blocks and enemies of a level in a grid six cells high.</summary>
public class Field : IEditableField, IDisposable
{
    public const int Height = 6;
    public const string OutOfRangeBlockMessage = "LevelData に範囲外のブロックがあります";
    public const string ResetWithoutLevelMessage = "レベルデータが存在しないので Reset できません";

    /// <summary>
    /// Shared by all fields of the process and raised with Interlocked, so two fields made on
    /// different threads still get different ids; the first is 1.
    /// </summary>
    private static int lastId;

    private readonly ILevelRepository levelRepository;
    /// <summary>
    /// Insertion order is the order in which GetAllBlocks, GetBlockByType and FetchLevel see the
    /// blocks. A held block is found here while its cell in the grid is empty.
    /// </summary>
    private readonly OrderedDictionary<int, GeneratedBlock> blocks = new();
    private readonly OrderedDictionary<int, GeneratedEnemy> enemies = new();
    private readonly CompositeDisposable disposables = new();

    private readonly Subject<Index3> subjectFieldSizeChanged = new();
    private readonly Subject<ILevelData> subjectLevelLoaded = new();
    private readonly Subject<string> subjectLevelLoadFailed = new();
    private readonly Subject<Unit> subjectEmptyLevelMade = new();
    private readonly Subject<ILevelData> subjectLevelSet = new();
    private readonly Subject<ILevelData?> subjectLevelCleared = new();
    private readonly Subject<GeneratedBlock> subjectBlockAdded = new();
    private readonly Subject<int> subjectBlockRemoved = new();
    private readonly Subject<GeneratedBlock> subjectBlockGrabFailed = new();
    private readonly Subject<GeneratedBlock> subjectBlockMoveBegan = new();
    private readonly Subject<BlockMoved> subjectBlockMoved = new();
    private readonly Subject<GeneratedBlock> subjectBlockMoveFailed = new();
    private readonly Subject<GeneratedBlock> subjectBlockMoveCancelled = new();
    private readonly Subject<GeneratedEnemy> subjectEnemyAdded = new();
    private readonly Subject<int> subjectEnemyRemoved = new();
    private readonly Subject<GeneratedEnemy> subjectEnemyMoveBegan = new();
    private readonly Subject<EnemyMoved> subjectEnemyMoved = new();
    private readonly Subject<GeneratedEnemy> subjectEnemyMoveFailed = new();

    /// <summary>
    /// The constructor fills this through EmptyLevel before anything reads it, which is why the
    /// null! does no harm. Each new level size replaces the whole container.
    /// </summary>
    private Field3DContainer<GeneratedBlock> cells = null!;
    /// <summary>
    /// Set only by LoadLevel, so LevelId and ResetLevel keep to the last level asked for there,
    /// even after a direct SetLevel. A failed load leaves it null.
    /// </summary>
    private ILevelData? levelData;

    public Field(ILevelRepository levelRepository)
    {
        Id = Interlocked.Increment(ref lastId);
        this.levelRepository = levelRepository;
        EmptyLevel(new Index2(6, 6));
        // The stream is static and carries the blocks of every field, so the filter keeps those
        // that belong here and are still registered; a second request for a block already removed
        // does nothing. The subscription refers to this field until Dispose ends it.
        GeneratedBlock.OnBlockWillRemove
            .Where(pair => ReferenceEquals(pair.Item1.Field, this) && blocks.ContainsKey(pair.Item1.Id))
            .Subscribe(pair => RemoveBlock(pair.Item1, pair.Item2))
            .AddTo(disposables);
    }

    public int Id { get; }

    /// <summary>The name written back by <see cref="FetchLevel"/>; nothing sets it.</summary>
    public string? Name { get; }

    public string? LevelId => levelData?.Id;

    public ILevelData? LevelData => levelData;

    /// <summary>
    /// The z is always Height, unlike the size that SetLevel sends to OnFieldSizeChanged, whose z
    /// is 0.
    /// </summary>
    public Index3 Size => cells.Size;

    /// <summary>
    /// Stays null unless the field was made by CreateAsPlayable, so null tells callers that there
    /// is no ball or play to ask about.
    /// </summary>
    public IPlayableField? AsPlayableField { get; private set; }

    /// <summary>
    /// Set by TryGrabBlock and given up by CancelMoveBlock or a refused MoveBlock.
    /// </summary>
    public GeneratedBlock? MovingBlock { get; private set; }

    public IReadOnlyCollection<GeneratedBlock> GetAllBlocks => blocks.Values;

    public IReadOnlyCollection<GeneratedEnemy> AllEnemies => enemies.Values;

    /// <summary>
    /// Throws InvalidOperationException when the level has no start block; with several, the one
    /// registered first counts.
    /// </summary>
    public Index3 StartAt => FirstCellOf(BlockType.Start);

    public Index3 GoalAt => FirstCellOf(BlockType.Goal);

    public Observable<Index3> OnFieldSizeChanged => subjectFieldSizeChanged;
    public Observable<ILevelData> OnLevelLoaded => subjectLevelLoaded;
    public Observable<string> OnLevelLoadFailed => subjectLevelLoadFailed;
    public Observable<Unit> OnEmptyLevelMade => subjectEmptyLevelMade;
    public Observable<ILevelData> OnLevelSet => subjectLevelSet;
    public Observable<ILevelData?> OnLevelCleared => subjectLevelCleared;
    public Observable<GeneratedBlock> OnBlockAdded => subjectBlockAdded;
    public Observable<int> OnBlockRemoved => subjectBlockRemoved;
    public Observable<GeneratedBlock> OnBlockGrabFailed => subjectBlockGrabFailed;
    public Observable<GeneratedBlock> OnBlockMoveBegan => subjectBlockMoveBegan;
    public Observable<BlockMoved> OnBlockMoved => subjectBlockMoved;
    public Observable<GeneratedBlock> OnBlockMoveFailed => subjectBlockMoveFailed;
    public Observable<GeneratedBlock> OnBlockMoveCancelled => subjectBlockMoveCancelled;
    public Observable<GeneratedEnemy> OnEnemyAdded => subjectEnemyAdded;
    public Observable<int> OnEnemyRemoved => subjectEnemyRemoved;
    public Observable<GeneratedEnemy> OnEnemyMoveBegan => subjectEnemyMoveBegan;
    public Observable<EnemyMoved> OnEnemyMoved => subjectEnemyMoved;
    public Observable<GeneratedEnemy> OnEnemyMoveFailed => subjectEnemyMoveFailed;

    /// <summary>A field on the process-wide level repository, owned by <paramref name="playableField"/>.</summary>
    public static Field CreateAsPlayable(IPlayableField playableField) =>
        CreateAsPlayable(playableField, DomainRepositories.LevelRepository);

    /// <summary>
    /// The initializer runs after the constructor, so AsPlayableField is still null while the first
    /// empty level is being made.
    /// </summary>
    public static Field CreateAsPlayable(IPlayableField playableField, ILevelRepository levelRepository) =>
        new(levelRepository) { AsPlayableField = playableField };

    public void EmptyLevel(Index2 gridSize)
    {
        cells = Field3DContainer<GeneratedBlock>.Create(new Index3(gridSize.x, gridSize.y, Height));
        enemies.Clear();
        subjectFieldSizeChanged.OnNext(gridSize);
        subjectEmptyLevelMade.OnNext(Unit.Default);
    }

    /// <summary>
    /// Subscribers hear OnLevelCleared twice on success: first with the level being left, then from
    /// SetLevel with the new one. After that come the size, the blocks and enemies, OnLevelSet and
    /// last OnLevelLoaded. An unknown id ends in OnLevelLoadFailed with the board already cleared.
    /// </summary>
    public void LoadLevel(string levelId)
    {
        Clear();
        levelData = levelRepository.Load(levelId);
        if (levelData is null)
        {
            subjectLevelLoadFailed.OnNext(levelId);
            return;
        }

        SetLevel(levelData);
        subjectLevelLoaded.OnNext(levelData);
    }

    public void SetLevel(ILevelData level)
    {
        Clear();
        // The container is replaced before any block is generated, because GenerateBlock checks
        // each placed cell against the current size.
        cells = Field3DContainer<GeneratedBlock>.Create(new Index3(level.FieldSize.x, level.FieldSize.y, Height));
        subjectFieldSizeChanged.OnNext(new Index3(level.FieldSize.x, level.FieldSize.y, 0));
        foreach (var placed in level.Blocks)
        {
            GenerateBlock(placed);
        }

        foreach (var placed in level.Enemies)
        {
            GenerateEnemy(placed);
        }

        subjectLevelSet.OnNext(level);
    }

    /// <summary>
    /// Rebuilds from the record last loaded. This works after play because GenerateBlock puts only
    /// copies of the record's blocks on the board.
    /// </summary>
    public void ResetLevel()
    {
        if (levelData is null)
        {
            throw new InvalidOperationException(ResetWithoutLevelMessage);
        }

        SetLevel(levelData);
        subjectLevelLoaded.OnNext(levelData);
    }

    /// <summary>
    /// Announces one OnLevelCleared instead of an OnBlockRemoved or OnEnemyRemoved for each piece,
    /// so a view has to drop all its pieces on that event.
    /// </summary>
    public void Clear()
    {
        cells.ClearAllValues();
        // Has to come before blocks.Clear, since it walks the registry to find what to dispose.
        DisposeBlocks();
        blocks.Clear();
        enemies.Clear();
        subjectLevelCleared.OnNext(levelData);
    }

    /// <summary>The field as it stands now, as a record of its own: its blocks are copies, which play does not change.</summary>
    public LevelData FetchLevel() => new(
        LevelId,
        new Index2(Size.x, Size.y),
        blocks.Values.Select(b => new PlacedBlock(b.Block.Copy(), b.FieldIndex)).ToList(),
        enemies.Values.Select(e => new PlacedEnemy(e.Enemy, e.FieldIndex)).ToList(),
        Name);

    /// <summary>
    /// Puts a block of the placed block's kind in its cell. The field plays on a copy of the record's block, so what play
    /// changes in a block (a bonus block fixed by the ball) never changes a record a database holds.
    /// </summary>
    public GeneratedBlock GenerateBlock(PlacedBlock placedBlock)
    {
        ArgumentNullException.ThrowIfNull(placedBlock);
        var block = new PlacedBlock(placedBlock.Block.Copy(), placedBlock.FieldIndex).Generate(this);
        // A block outside the grid is only warned about: it gets no cell but is still registered
        // and announced, so GetAllBlocks lists it while GetBlockAt does not find it.
        if (cells.Contains(block.FieldIndex))
        {
            cells[block.FieldIndex] = block;
        }
        else
        {
            Logger.Warning(OutOfRangeBlockMessage);
        }

        blocks.Add(block.Id, block);
        subjectBlockAdded.OnNext(block);
        return block;
    }

    /// <summary>
    /// With dropPiledBlocks, each block above sinks by one cell: taking z=1 out of a pile of four
    /// moves z=2 to 1 and z=3 to 2. Without it the upper blocks stay where they are.
    /// </summary>
    public void RemoveBlock(GeneratedBlock block, bool dropPiledBlocks)
    {
        // Taken before the removal so that the order is the pile's, lowest first.
        var piled = dropPiledBlocks ? GetBlocksPiledOn(block, false) : [];
        DoRemoveBlock(block);
        foreach (var upper in piled)
        {
            // Lowest first matters, because a move clears the cell it leaves: were z=3 put into 2
            // first, moving the block from 2 to 1 would then wipe it out of the grid.
            DoChangeBlockPos(upper, upper.FieldIndex - Index3.UnitZ, out var moved);
            upper.OnDidDrop(moved);
        }
    }

    /// <summary>
    /// Takes out this one block and leaves those above it in place. Subscribers get only the id, as
    /// the block is already disposed when they hear of it.
    /// </summary>
    public void DoRemoveBlock(GeneratedBlock block)
    {
        cells.ClearValueNoThrow(block.FieldIndex);
        blocks.Remove(block.Id);
        // Its listening to every ball would otherwise keep it, and through it this field, alive for good.
        block.Dispose();
        subjectBlockRemoved.OnNext(block.Id);
    }

    /// <summary>
    /// Moves one block without checking the target and without publishing OnBlockMoved; the caller
    /// does both if needed. The old cell must be cleared before FieldIndex changes, since
    /// ClearCellOf finds it through FieldIndex.
    /// </summary>
    public void DoChangeBlockPos(GeneratedBlock block, Index3 to, out BlockMoved moved)
    {
        var from = block.FieldIndex;
        ClearCellOf(block);
        block.FieldIndex = to;
        cells[to] = block;
        moved = new BlockMoved(block, from, to);
    }

    /// <summary>
    /// TryGrabBlock asks this, so an override such as the editor's changes what can be picked up
    /// without touching the rest of the grab.
    /// </summary>
    public virtual bool CanGrabBlock(GeneratedBlock block) => block.CanGrab() && block.FieldIndex.z == 0;

    public bool TryGrabBlock(GeneratedBlock block)
    {
        if (!CanGrabBlock(block))
        {
            subjectBlockGrabFailed.OnNext(block);
            return false;
        }

        MovingBlock = block;
        // Only the held block's own cell is emptied; blocks piled on it keep theirs. FieldIndex
        // still names the old cell, which lets a cancel put the block back and lets MoveBlock
        // accept that cell as a target.
        ClearCellOf(block);
        subjectBlockMoveBegan.OnNext(block);
        return true;
    }

    /// <summary>
    /// Carries the whole column of the block to another column, each block keeping its height:
    /// blocks at (1,2,0) and (1,2,1) sent to (3,2) end at (3,2,0) and (3,2,1). The move is refused
    /// when the bottom target cell is off the board, taken by a block or held by an enemy.
    /// </summary>
    public bool MoveBlock(GeneratedBlock block, Index2 to)
    {
        var bottom = new Index3(to.x, to.y, 0);
        if (!cells.Contains(block.FieldIndex) || !cells.Contains(bottom) || !cells.IsEmpty(bottom) || EnemyExistsAt(bottom))
        {
            PutBackRefused(block);
            subjectBlockMoveFailed.OnNext(block);
            return false;
        }

        var column = block.FieldIndex.ToIndex2();
        // The column is read from the registry, so the held block is included although its cell is
        // empty. ToList takes a snapshot, because subscribers run inside the loop and a block
        // added or removed there would break the enumeration.
        foreach (var b in blocks.Values.Where(b => b.FieldIndex.ToIndex2() == column).ToList())
        {
            DoChangeBlockPos(b, new Index3(to.x, to.y, b.FieldIndex.z), out var moved);
            subjectBlockMoved.OnNext(moved);
        }

        return true;
    }

    /// <summary>
    /// Does nothing and publishes nothing when no block is held.
    /// </summary>
    public void CancelMoveBlock()
    {
        if (MovingBlock is not { } block)
        {
            return;
        }

        cells[block.FieldIndex] = block;
        MovingBlock = null;
        subjectBlockMoveCancelled.OnNext(block);
    }

    /// <summary>
    /// Looks only for a block in the next cell at the block's own height. A cell beyond the edge
    /// counts as free, because BlockExistsAt is false there, and an enemy does not stop the kick.
    /// </summary>
    public bool CanKickBlockTo(GeneratedBlock block, Direction to, out string reason)
    {
        reason = string.Empty;
        return !BlockExistsAt(block.FieldIndex + to.ToIndex2());
    }

    /// <summary>
    /// Decides what a ball's hit does to a block. A breakable one is removed and its pile drops;
    /// one with a block next to it in that direction stays put and reports None; otherwise it flies
    /// off together with everything piled on it.
    /// </summary>
    public BlockAction OnBlockBoundedTo(GeneratedBlock block, GeneratedBall ball, Direction dir)
    {
        if (block.Block.CanBreakByKick)
        {
            block.OnDidBrick(ball);
            RemoveBlock(block, true);
            return BlockAction.Bricked;
        }

        if (!CanKickBlockTo(block, dir, out _))
        {
            block.OnDidBounded(ball);
            return BlockAction.None;
        }

        // Kept before the loop, since the first pass moves the kicked block itself and the
        // distances of the others are measured from where it stood.
        var kickedAt = block.FieldIndex;
        var step = dir.ToIndex2();
        foreach (var b in GetBlocksPiledOn(block, true))
        {
            var from = b.FieldIndex;
            // Each block flies one cell further than the one it lay on.
            var distance = from.z - kickedAt.z + 1;
            var column = new Index2(from.x + step.x * distance, from.y + step.y * distance);
            // The count of blocks in a column is the height of its first free cell when the pile
            // has no gaps, so the block lands on top. Kicked from z=0, a pile of three flies 1, 2
            // and 3 cells, and the second lands at z=1 if one block already lies in its column.
            var target = new Index3(column.x, column.y, GetPiledBlockCountAt(column));
            var kick = new BlockKicked(kickedAt, new BlockMoved(b, from, target));
            // The block itself has the say: on false it is taken off the board instead of being
            // moved.
            if (b.OnDidKick(kick))
            {
                DoChangeBlockPos(b, target, out _);
            }
            else
            {
                DoRemoveBlock(b);
            }

            if (GetEnemyAt(target) is { } crushed)
            {
                RemoveEnemy(crushed);
            }
        }

        return BlockAction.Kicked;
    }

    public GeneratedEnemy GenerateEnemy(PlacedEnemy placedEnemy)
    {
        var enemy = placedEnemy.Generate(this);
        enemies.Add(enemy.Id, enemy);
        subjectEnemyAdded.OnNext(enemy);
        return enemy;
    }

    public void RemoveEnemy(GeneratedEnemy enemy)
    {
        // The enemy is told before it leaves the registry, so it can still be found on the field
        // while Killed runs.
        enemy.Killed();
        enemies.Remove(enemy.Id);
        subjectEnemyRemoved.OnNext(enemy.Id);
    }

    public bool CanGrabEnemy(GeneratedEnemy enemy) => true;

    public bool TryGrabEnemy(GeneratedEnemy enemy)
    {
        subjectEnemyMoveBegan.OnNext(enemy);
        return true;
    }

    /// <summary>
    /// An enemy's own cell counts as taken by itself, so a move to where it already stands is
    /// refused. No grid cell changes, as enemies are not stored in the grid.
    /// </summary>
    public bool MoveEnemy(GeneratedEnemy enemy, Index3 to)
    {
        if (!cells.Contains(enemy.FieldIndex) || !cells.Contains(to) || !IsEmptyAt(to) || EnemyExistsAt(to))
        {
            subjectEnemyMoveFailed.OnNext(enemy);
            return false;
        }

        var from = enemy.FieldIndex;
        enemy.FieldIndex = to;
        subjectEnemyMoved.OnNext(new EnemyMoved(enemy, from, to));
        return true;
    }

    public bool EnemyExistsAt(Index3 at) => GetEnemyAt(at) is not null;

    public GeneratedEnemy? GetEnemyAt(Index3 at) => enemies.Values.FirstOrDefault(e => e.FieldIndex == at);

    public bool Contains(Index3 cell) => cells.Contains(cell);

    public GeneratedBlock? GetBlockAt(Index3 cell)
    {
        try
        {
            // A cell outside the grid reads as null rather than failing, so callers can probe
            // neighbours at the edge without a check of their own.
            return cells.GetValue(cell);
        }
        catch (IndexOutOfRangeException)
        {
            return null;
        }
    }

    public bool BlockExistsAt(Index3 cell) => GetBlockAt(cell) is not null;

    /// <summary>
    /// Also true for cells outside the board and for the cell a held block was lifted from. Check
    /// Contains first where the edge matters.
    /// </summary>
    public bool IsEmptyAt(Index3 cell) => !BlockExistsAt(cell) && !EnemyExistsAt(cell);

    /// <summary>
    /// Comes in registry order, not by height, and includes a held block; use GetBlocksPiledOn for
    /// an order from the bottom up.
    /// </summary>
    public IReadOnlyList<GeneratedBlock> GetBlocksAt(Index2 column) =>
        blocks.Values.Where(b => b.FieldIndex.ToIndex2() == column).ToList();

    public GeneratedBlock? GetBlockByType(BlockType type) => blocks.Values.FirstOrDefault(b => b.Type == type);

    public IReadOnlyList<GeneratedBlock> GetBlocksByType(BlockType type) =>
        blocks.Values.Where(b => b.Type == type).ToList();

    public IReadOnlyList<GeneratedBlock> GetBlocksPiledOn(GeneratedBlock block, bool includeSelf)
    {
        var at = block.FieldIndex;
        // OrderBy is stable, so blocks of one height keep the registry's order.
        return blocks.Values
            .Where(b => b.FieldIndex.ToIndex2() == at.ToIndex2() && (b.FieldIndex.z > at.z || (includeSelf && b.FieldIndex.z == at.z)))
            .OrderBy(b => b.FieldIndex.z)
            .ToList();
    }

    public int GetPiledBlockCountAt(Index2 column) => blocks.Values.Count(b => b.FieldIndex.ToIndex2() == column);

    /// <summary>
    /// Ends the listening to the static removal stream and the blocks' own subscriptions. The
    /// subjects are not completed, so subscribers get no end signal.
    /// </summary>
    public void Dispose()
    {
        disposables.Dispose();
        DisposeBlocks();
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases the blocks' subscriptions to the ball streams; their own streams stay open for the views that still play their effects.</summary>
    private void DisposeBlocks()
    {
        foreach (var block in blocks.Values)
        {
            block.Dispose();
        }
    }

    private void ClearCellOf(GeneratedBlock block) => cells.ClearValueNoThrow(block.FieldIndex);

    // Nobody cancels a refused move in the puzzle, so the held block goes back here; left out of its cell it
    // would be a hole that balls fall through and columns are moved into.
    private void PutBackRefused(GeneratedBlock block)
    {
        // A block that was never grabbed still has its cell, and a cell filled meanwhile must not
        // be overwritten; in these cases the refusal changes nothing.
        if (MovingBlock != block || !cells.Contains(block.FieldIndex) || !cells.IsEmpty(block.FieldIndex))
        {
            return;
        }

        cells[block.FieldIndex] = block;
        MovingBlock = null;
    }

    private Index3 FirstCellOf(BlockType type) =>
        GetBlockByType(type)?.FieldIndex
        ?? throw new InvalidOperationException($"the field has no {type} block");
}
