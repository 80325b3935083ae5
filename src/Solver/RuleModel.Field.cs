using System.Numerics;
using Game.Domain;
using Zerin.Logic;

namespace Game.Solver;

/// <summary>Positions read off a live playable field of the model's level.</summary>
public sealed partial class RuleModel
{
    /// <summary>
    /// The position a live field of this model's level stands in, copied out, so that a search on another thread
    /// never touches the field: every block with the way it has been turned, the enemies alive, the ball's cell
    /// and the side it came in by, the hands made, and whether the level is still in play.
    /// </summary>
    /// <remarks>
    /// Read it in the player's turn. A block the player holds counts where it was grabbed, as the field puts it
    /// back there when the drag ends without a move.
    /// </remarks>
    /// <exception cref="InvalidOperationException">The field has not started, or its ball is rolling.</exception>
    /// <exception cref="ArgumentException">The field holds what the model's level does not have.</exception>
    public ModelState StateOf(IPlayableField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var outcome = field.State switch
        {
            PlayingState.Playing when field.IsOperationTurn => Outcome.Playing,
            PlayingState.Playing => throw new InvalidOperationException("the ball is rolling: read the position in the player's turn"),
            PlayingState.Clear => Outcome.Clear,
            PlayingState.GameOver => Outcome.GameOver,
            _ => throw new InvalidOperationException($"the field is {field.State}, not started"),
        };
        if (field.Size.x != Width || field.Size.y != Depth || field.Ball is not { } ball)
        {
            throw new ArgumentException("the field does not play the model's level", nameof(field));
        }

        var state = new ModelState(CellCount) { Outcome = outcome, Hands = field.Hands };
        var blocks = 0;
        foreach (var block in field.GetAllBlocks)
        {
            var at = block.FieldIndex;
            if (!field.Contains(at))
            {
                throw new ArgumentException($"the block at {at} lies outside the field", nameof(field));
            }

            var cell = Index(at.x, at.y, at.z);
            if (state.Cells[cell] != 0)
            {
                throw new ArgumentException($"two blocks stand at {at}", nameof(field));
            }

            state.Cells[cell] = CodeOf(block);
            blocks++;
        }

        if (blocks > MaxBlocks)
        {
            throw new ArgumentException($"the field has {blocks} blocks, more than the level's {MaxBlocks}", nameof(field));
        }

        foreach (var enemy in field.AllEnemies)
        {
            // Enemies never move in play, so the one standing where a level's enemy stood is that enemy.
            var at = enemy.FieldIndex;
            var cell = InField(at.x, at.y) && at.z >= 0 && at.z < Height ? Index(at.x, at.y, at.z) : -1;
            var left = cell < 0 ? 0 : enemyAt[cell] & ~state.EnemiesAlive;
            if (left == 0)
            {
                throw new ArgumentException($"the level has no enemy at {at}", nameof(field));
            }

            state.EnemiesAlive |= 1u << BitOperations.TrailingZeroCount(left);
        }

        var ballAt = ball.FieldIndex;
        if (!InField(ballAt.x, ballAt.y) || ballAt.z < 0 || ballAt.z >= Height)
        {
            throw new ArgumentException($"the ball at {ballAt} lies outside the field", nameof(field));
        }

        state.Ball = Index(ballAt.x, ballAt.y, ballAt.z);
        state.BallIn = ball.InDir;
        return state;
    }

    private ushort CodeOf(GeneratedBlock block)
    {
        var b = block.Block;
        if (!classIndex.TryGetValue(new BlockClass(b.Type, b.Dir, b.FloorDir, b.CanGrab), out var cls))
        {
            throw new ArgumentException($"the level has no block like the {b.Type} at {block.FieldIndex}");
        }

        var orientation = orientations.IndexOf((block.CubeDir.UpPlaneDir, block.CubeDir.ForwardPlaneDir));
        return (ushort)(1 + (cls * Orientations) + orientation);
    }
}
