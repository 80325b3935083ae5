using System.Numerics;
using Game.Domain;
using Zerin.Logic;

namespace Game.Solver;

/// <summary>The rules played on a board in place: the search's inner loop, so nothing here allocates.</summary>
public sealed partial class RuleModel
{
    /// <summary>
    /// Writes the codes of every hand the board's position offers into <paramref name="hands"/> (at least
    /// <see cref="MaxHandCount"/> long), in the order of <see cref="Hands(ModelState)"/>, and returns how many.
    /// </summary>
    internal int ListHands(PlayBoard board, Span<int> hands)
    {
        if (board.Outcome != Outcome.Playing)
        {
            return 0;
        }

        var count = 0;
        if (HasRunButton)
        {
            hands[count++] = RunCode;
        }

        return Layer <= 64 ? ListMovesByMasks(board, hands, count) : ListMoves(board, hands, count);
    }

    /// <summary>The moves of a floor of at most 64 cells, found a region of open floor at a time with one bit a cell.</summary>
    private int ListMovesByMasks(PlayBoard board, Span<int> hands, int count)
    {
        // A column can be dragged over open floor only, so it reaches every cell of the open regions beside it.
        var floor = board.Occupied[0] & layerMask;
        var enemies = 0ul;
        for (var alive = board.Alive & floorEnemies; alive != 0; alive &= alive - 1)
        {
            enemies |= 1ul << enemyCells[BitOperations.TrailingZeroCount(alive)];
        }

        var open = layerMask & ~floor & ~enemies;
        var regions = board.RegionMasks;
        var regionCount = 0;
        for (var left = open; left != 0; regionCount++)
        {
            var region = left & (0ul - left);
            while (true)
            {
                var grown = (region | Beside(region)) & open;
                if (grown == region)
                {
                    break;
                }

                region = grown;
            }

            regions[regionCount] = region;
            left &= ~region;
        }

        if (regionCount == 0)
        {
            return count;
        }

        var cells = board.Cells;
        for (var columns = floor; columns != 0; columns &= columns - 1)
        {
            var from = BitOperations.TrailingZeroCount(columns);
            if (!codeCanGrab[cells[from]])
            {
                continue;
            }

            var beside = Beside(1ul << from) & open;
            if (beside == 0)
            {
                continue;
            }

            var reach = 0ul;
            for (var r = 0; r < regionCount; r++)
            {
                if ((regions[r] & beside) != 0)
                {
                    reach |= regions[r];
                }
            }

            var baseCode = from * Layer;
            for (; reach != 0; reach &= reach - 1)
            {
                hands[count++] = baseCode + BitOperations.TrailingZeroCount(reach);
            }
        }

        return count;
    }

    /// <summary>The floor cells beside any of <paramref name="cells"/>, one bit a cell of a floor of at most 64.</summary>
    private ulong Beside(ulong cells) =>
        (((cells << 1) & notFirstColumn) | ((cells >> 1) & notLastColumn) | (cells << Width) | (cells >> Width)) & layerMask;

    /// <summary>The moves of a floor of any size, found by labelling the regions of open floor.</summary>
    private int ListMoves(PlayBoard board, Span<int> hands, int count)
    {
        var cells = board.Cells;
        var region = board.Region;
        var stack = board.Stack;
        var alive = board.Alive;
        for (var c = 0; c < Layer; c++)
        {
            region[c] = cells[c] == 0 && (enemyAt[c] & alive) == 0 ? int.MaxValue : -1;
        }

        var regions = 0;
        for (var c = 0; c < Layer; c++)
        {
            if (region[c] != int.MaxValue)
            {
                continue;
            }

            var top = 0;
            stack[top++] = c;
            region[c] = regions;
            while (top > 0)
            {
                var here = stack[--top];
                for (var k = 0; k < 4; k++)
                {
                    var n = neighbours[(here * 4) + k];
                    if (n >= 0 && region[n] == int.MaxValue)
                    {
                        region[n] = regions;
                        stack[top++] = n;
                    }
                }
            }

            regions++;
        }

        if (regions == 0)
        {
            return count;
        }

        var beside = board.Beside;
        for (var from = 0; from < Layer; from++)
        {
            var code = cells[from];
            if (code == 0 || !codeCanGrab[code])
            {
                continue;
            }

            beside.AsSpan(0, regions).Clear();
            var any = false;
            for (var k = 0; k < 4; k++)
            {
                var n = neighbours[(from * 4) + k];
                if (n >= 0 && region[n] >= 0)
                {
                    beside[region[n]] = true;
                    any = true;
                }
            }

            if (!any)
            {
                continue;
            }

            var baseCode = from * Layer;
            for (var to = 0; to < Layer; to++)
            {
                var r = region[to];
                if (r >= 0 && beside[r])
                {
                    hands[count++] = baseCode + to;
                }
            }
        }

        return count;
    }

    /// <summary>Plays a hand that <see cref="ListHands"/> gave for this board, and everything up to the player's next turn.</summary>
    internal void Play(PlayBoard s, int hand, PlayEvents? events)
    {
        if (hand == RunCode)
        {
            if (events is not null)
            {
                events.Runs++;
            }
        }
        else
        {
            var ballColumn = s.Ball % Layer;
            MoveColumn(s, hand / Layer, hand % Layer);
            if (events is not null)
            {
                events.Moves++;
                events.BallCarried += s.Ball % Layer != ballColumn ? 1 : 0;
            }
        }

        if (s.Outcome == Outcome.Playing)
        {
            BallTurn(s, events);
        }

        if (s.Outcome == Outcome.Playing)
        {
            EnemyTurn(s, events);
        }

        s.Hands++;
    }

    private void MoveColumn(PlayBoard s, int fromCell, int toCell)
    {
        var cells = s.Cells;
        for (var z = 0; z < Height; z++)
        {
            var a = fromCell + (z * Layer);
            var b = toCell + (z * Layer);
            if (cells[a] == 0)
            {
                continue;
            }

            if (cells[b] != 0)
            {
                s.Outcome = Outcome.Broken;
                return;
            }

            s.Put(b, cells[a]);
            s.Put(a, 0);
        }

        if (s.Ball % Layer == fromCell)
        {
            s.Ball = toCell + (cellZ[s.Ball] * Layer);
        }
    }

    private void BallTurn(PlayBoard s, PlayEvents? events)
    {
        for (var steps = 0; ; steps++)
        {
            if (steps > MaxStepsWithoutHand)
            {
                s.Outcome = Outcome.Broken;
                return;
            }

            Step(s, events);
            if (s.Outcome != Outcome.Playing || !RollsOnIntoGoal(s))
            {
                return;
            }

            if (events is not null)
            {
                events.RolledOn++;
            }
        }
    }

    /// <summary>The ball rolls one block: into the next block's centre, or back to its own after a bounce.</summary>
    private void Step(PlayBoard s, PlayEvents? events)
    {
        var cells = s.Cells;
        var c = s.Ball;
        var here = cells[c];
        var o = here == 0 ? -1 : outDir[((int)codeTop[here] * 16) + (int)s.BallIn];
        if (o <= 0)
        {
            s.Outcome = Outcome.Broken;
            return;
        }

        var dir = (Direction)o;
        int nx = cellX[c] + stepX[o], ny = cellY[c] + stepY[o];
        if (!InField(nx, ny))
        {
            s.Outcome = Outcome.GameOver;
            return;
        }

        var n = c + stepX[o] + (Width * stepY[o]);
        var ahead = cells[n];
        if (ahead == 0)
        {
            s.Outcome = Outcome.GameOver;
            return;
        }

        var entry = dir.Reversed();
        if ((codeTop[ahead] & entry) != 0)
        {
            var above = cellZ[c] + 1 < Height ? cells[n + Layer] : (ushort)0;
            if (above == 0 || (codeFloor[above] & mirror[(int)entry]) != 0)
            {
                s.Ball = n;
                s.BallIn = entry;
                if (above != 0 && events is not null)
                {
                    events.UnderRoofs++;
                }

                if (codeType[here] == BlockType.Brick)
                {
                    if (events is not null)
                    {
                        events.BricksCrossed++;
                    }

                    RemoveAndDrop(s, c, events);
                }

                if (codeType[ahead] == BlockType.Goal)
                {
                    s.Outcome = Outcome.Clear;
                }

                return;
            }

            BoundTo(s, n + Layer, o, events);
        }
        else
        {
            BoundTo(s, n, o, events);
        }

        if (s.Outcome != Outcome.Playing)
        {
            return;
        }

        // A bounce sends the ball back into its own block as if it had entered by the side it tried to leave.
        if (events is not null)
        {
            events.Bounces++;
        }

        s.BallIn = dir;
        if (cells[c] != 0 && codeType[cells[c]] == BlockType.Brick)
        {
            s.Put(c, 0);
        }

        if (cells[c] == 0)
        {
            s.Outcome = Outcome.GameOver;
        }
    }

    /// <summary>The ball ran into the block at <paramref name="cell"/> heading <paramref name="dir"/>: it breaks, is kicked, or stays.</summary>
    private void BoundTo(PlayBoard s, int cell, int dir, PlayEvents? events)
    {
        var cells = s.Cells;
        if (codeType[cells[cell]] == BlockType.Brick)
        {
            if (events is not null)
            {
                events.BricksBroken++;
            }

            RemoveAndDrop(s, cell, events);
            return;
        }

        int x = cellX[cell], y = cellY[cell], z0 = cellZ[cell];
        int dx = stepX[dir], dy = stepY[dir];
        if (InField(x + dx, y + dy) && cells[Index(x + dx, y + dy, z0)] != 0)
        {
            return;
        }

        var turn = dx > 0 ? PosX : dx < 0 ? NegX : dy > 0 ? PosY : NegY;
        if (events is not null)
        {
            events.Kicks++;
            for (var z = z0 + 1; z < Height; z++)
            {
                events.FlyingBlocks += cells[Index(x, y, z)] != 0 ? 1 : 0;
            }
        }

        // Each block of the pile flies one cell further than the one it lay on; the kicked column is only emptied.
        for (var z = z0; z < Height; z++)
        {
            var from = Index(x, y, z);
            var moving = cells[from];
            if (moving == 0)
            {
                continue;
            }

            var distance = z - z0 + 1;
            int tx = x + (dx * distance), ty = y + (dy * distance);
            var inField = InField(tx, ty);
            var tz = inField ? ColumnCount(s, tx, ty) : 0;
            s.Put(from, 0);
            if (!inField || tz >= Height)
            {
                if (events is not null)
                {
                    events.KickedOff++;
                }

                continue;
            }

            var target = Index(tx, ty, tz);
            if (cells[target] != 0)
            {
                s.Outcome = Outcome.Broken;
                return;
            }

            var turned = codeTurned[(moving * 4) + turn];
            s.Put(target, turned);
            if (events is not null)
            {
                events.KickedDown += tz < z ? 1 : 0;
                var first = classes[(moving - 1) / Orientations];
                events.TurnedOver += first.Floor != Direction.None && codeTop[turned] != Direction.None && codeTop[turned] != first.Dir ? 1 : 0;
            }

            // The first enemy of the level standing there is crushed.
            var crushed = enemyAt[target] & s.Alive;
            if (crushed != 0)
            {
                s.Alive &= ~(1u << BitOperations.TrailingZeroCount(crushed));
                if (events is not null)
                {
                    events.Crushed++;
                }
            }
        }
    }

    private int ColumnCount(PlayBoard s, int x, int y)
    {
        var count = 0;
        for (int i = x + (Width * y), z = 0; z < Height; z++, i += Layer)
        {
            count += s.Cells[i] != 0 ? 1 : 0;
        }

        return count;
    }

    private void RemoveAndDrop(PlayBoard s, int cell, PlayEvents? events)
    {
        var cells = s.Cells;
        s.Put(cell, 0);
        for (var from = cell + Layer; from < CellCount; from += Layer)
        {
            if (cells[from] == 0)
            {
                continue;
            }

            var to = from - Layer;
            if (cells[to] != 0)
            {
                s.Outcome = Outcome.Broken;
                return;
            }

            s.Put(to, cells[from]);
            s.Put(from, 0);
            if (events is not null)
            {
                events.Drops++;
            }
        }
    }

    /// <summary>The ball keeps the turn when its next block is the goal, open to it and enterable, and no enemy watches either block.</summary>
    private bool RollsOnIntoGoal(PlayBoard s)
    {
        var cells = s.Cells;
        var c = s.Ball;
        var o = outDir[((int)codeTop[cells[c]] * 16) + (int)s.BallIn];
        if (o <= 0)
        {
            return false;
        }

        int nx = cellX[c] + stepX[o], ny = cellY[c] + stepY[o];
        if (!InField(nx, ny))
        {
            return false;
        }

        var n = c + stepX[o] + (Width * stepY[o]);
        var ahead = cells[n];
        var entry = ((Direction)o).Reversed();
        // The block the turn rule looks at: the one ahead when it can be entered, else the ball's own.
        if (ahead == 0 || (codeTop[ahead] & entry) == 0 || codeType[ahead] != BlockType.Goal)
        {
            return false;
        }

        // A block on the goal stops the ball when its top path is closed towards it, and when its floor would bounce
        // it: a ball never keeps the turn to bounce.
        var above = cellZ[c] + 1 < Height ? cells[n + Layer] : (ushort)0;
        if (above != 0 && ((codeTop[above] & entry) == 0 || (codeFloor[above] & mirror[(int)entry]) == 0))
        {
            return false;
        }

        return ((seenBy[c] | seenBy[n]) & s.Alive) == 0;
    }

    /// <summary>When some enemy sees a block, every enemy attacks: the ball in sight dies, every block in sight goes.</summary>
    private void EnemyTurn(PlayBoard s, PlayEvents? events)
    {
        var alive = s.Alive;
        if (alive == 0)
        {
            return;
        }

        var occupied = s.Occupied;
        var anyTarget = false;
        for (var w = 0; w < occupied.Length && !anyTarget; w++)
        {
            for (var bits = occupied[w]; bits != 0; bits &= bits - 1)
            {
                if ((seenBy[(w << 6) + BitOperations.TrailingZeroCount(bits)] & alive) != 0)
                {
                    anyTarget = true;
                    break;
                }
            }
        }

        if (!anyTarget)
        {
            return;
        }

        if ((seenBy[s.Ball] & alive) != 0)
        {
            s.Outcome = Outcome.GameOver;
        }

        for (var w = 0; w < occupied.Length; w++)
        {
            for (var bits = occupied[w]; bits != 0; bits &= bits - 1)
            {
                var i = (w << 6) + BitOperations.TrailingZeroCount(bits);
                if ((seenBy[i] & alive) != 0)
                {
                    s.Put(i, 0);
                    if (events is not null)
                    {
                        events.Shot++;
                    }
                }
            }
        }
    }
}
