/*
 * Pairs commands with streams that report their outcome, so the caller learns the result from the
 * return value and everyone else from the stream. A drag runs from TryGrabBlock, announced by
 * OnBlockMoveBegan, to MoveBlock, which ends in OnBlockMoved or OnBlockMoveFailed, or to
 * CancelMoveBlock and OnBlockMoveCancelled. Cells are addressed with their height, columns by x
 * and y alone.
 */
using R3;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>The board as blocks, balls, enemies and presenters use it.</summary>
public interface IField
{
    int Id { get; }

    string? LevelId { get; }

    void LoadLevel(string levelId);

    Observable<Index3> OnFieldSizeChanged { get; }

    Observable<ILevelData> OnLevelLoaded { get; }

    void ResetLevel();

    LevelData FetchLevel();

    Observable<ILevelData?> OnLevelCleared { get; }

    Index3 Size { get; }

    IPlayableField? AsPlayableField { get; }

    GeneratedBlock GenerateBlock(PlacedBlock placedBlock);

    Observable<GeneratedBlock> OnBlockAdded { get; }

    void RemoveBlock(GeneratedBlock block, bool dropPiledBlocks);

    Observable<int> OnBlockRemoved { get; }

    bool CanGrabBlock(GeneratedBlock block);

    bool TryGrabBlock(GeneratedBlock block);

    Observable<GeneratedBlock> OnBlockMoveBegan { get; }

    /// <summary>
    /// Takes a column, not a cell, because the blocks piled on the moved one travel with it at
    /// their heights.
    /// </summary>
    bool MoveBlock(GeneratedBlock block, Index2 to);

    /// <summary>
    /// Fires once for each block of a moved column, not once for the drag.
    /// </summary>
    Observable<BlockMoved> OnBlockMoved { get; }

    Observable<GeneratedBlock> OnBlockMoveFailed { get; }

    void CancelMoveBlock();

    Observable<GeneratedBlock> OnBlockMoveCancelled { get; }

    GeneratedBlock? MovingBlock { get; }

    BlockAction OnBlockBoundedTo(GeneratedBlock block, GeneratedBall ball, Direction dir);

    IReadOnlyCollection<GeneratedEnemy> AllEnemies { get; }

    GeneratedEnemy? GetEnemyAt(Index3 at);

    Observable<GeneratedEnemy> OnEnemyAdded { get; }

    Observable<int> OnEnemyRemoved { get; }

    bool TryGrabEnemy(GeneratedEnemy enemy);

    bool MoveEnemy(GeneratedEnemy enemy, Index3 to);

    Observable<EnemyMoved> OnEnemyMoved { get; }

    Observable<GeneratedEnemy> OnEnemyMoveFailed { get; }

    bool IsEmptyAt(Index3 cell);

    IReadOnlyCollection<GeneratedBlock> GetAllBlocks { get; }

    Index3 StartAt { get; }

    Index3 GoalAt { get; }

    bool Contains(Index3 cell);

    bool BlockExistsAt(Index3 cell);

    /// <summary>
    /// Null can mean an empty cell, one outside the board, or the cell of a held block.
    /// </summary>
    GeneratedBlock? GetBlockAt(Index3 cell);

    IReadOnlyList<GeneratedBlock> GetBlocksByType(BlockType type);
}
