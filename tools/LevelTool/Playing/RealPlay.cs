using Cubeway.LevelTool.Solving;
using Game.Domain;
using R3;
using Zerin.Logic;

namespace Cubeway.LevelTool.Playing;

/// <summary>A level played on the game's own playable field, hand by hand, the way a player's drags would do it.</summary>
public sealed class RealPlay : IDisposable
{
    public const float BallSecondsPerBlock = 0.5f;

    // Frames of a quarter second stop the ball exactly at every block centre.
    private const float Frame = BallSecondsPerBlock / 2;

    // A ball that rolls this long without handing the turn back is stuck in a loop.
    private const int MaxFramesPerHand = 400;

    public RealPlay(ILevelData level, bool hasRunButton)
    {
        HasRunButton = hasRunButton;
        Recorder = new ResultRecorder();
        Field = new PlayableField(BallSecondsPerBlock, new SingleLevelRepository(level), Recorder);
        // Removed blocks stay subscribed to the ball's streams until disposed, so every block made is kept.
        blockSubscription = Field.OnBlockAdded.Subscribe(generated.Add);
        Field.LoadLevel(level.Id);
        Field.Start();
    }

    private readonly List<GeneratedBlock> generated = [];
    private readonly IDisposable blockSubscription;

    public PlayableField Field { get; }

    public ResultRecorder Recorder { get; }

    public bool HasRunButton { get; }

    public Outcome Outcome => Field.State switch
    {
        PlayingState.Playing => Outcome.Playing,
        PlayingState.Clear => Outcome.Clear,
        PlayingState.GameOver => Outcome.GameOver,
        _ => Outcome.Broken,
    };

    /// <summary>Makes the hand and rolls the ball until the player has the turn again; false when the hand cannot be made.</summary>
    public bool Apply(Hand hand)
    {
        if (Field.State != PlayingState.Playing || !Field.IsOperationTurn)
        {
            return false;
        }

        if (hand.IsRun)
        {
            if (!HasRunButton)
            {
                return false;
            }

            Field.RunBall();
        }
        else if (!Drag(hand.From, hand.To))
        {
            return false;
        }

        for (var frames = 0; Field.State == PlayingState.Playing && Field.IsBallTurn; frames++)
        {
            if (frames > MaxFramesPerHand)
            {
                throw new InvalidOperationException("the ball never handed the turn back\n" + FieldText.Render(Field));
            }

            Field.Update(Frame);
        }

        return true;
    }

    /// <summary>
    /// Grabs the column, drags it cell by cell through the field's drag extrusion along a shortest way over open
    /// floor, and drops it; a drag that the extrusion stops is cancelled.
    /// </summary>
    public bool Drag(Index2 from, Index2 to)
    {
        if (from == to || !Field.Contains(new Index3(to.x, to.y, 0)) || Field.GetBlockAt(new Index3(from.x, from.y, 0)) is not { } block)
        {
            return false;
        }

        if (!Field.TryGrabBlock(block))
        {
            return false;
        }

        var way = Way(from, to);
        var pos = Centre(from);
        foreach (var cell in way)
        {
            var target = Centre(cell);
            for (var tries = 0; tries < 8 && pos != target; tries++)
            {
                pos = Field.BlockExtrusion(pos, target, out _);
            }
        }

        if (way.Count == 0 || pos != Centre(to) || !Field.MoveBlock(block, to))
        {
            Field.CancelMoveBlock();
            return false;
        }

        return true;
    }

    public void Dispose()
    {
        blockSubscription.Dispose();
        foreach (var block in generated)
        {
            block.Dispose();
        }

        Field.Dispose();
    }

    private static Vec2 Centre(Index2 cell) => new(cell.x + 0.5, cell.y + 0.5);

    private List<Index2> Way(Index2 from, Index2 to)
    {
        var size = Field.Size;
        var previous = new Dictionary<Index2, Index2> { [from] = from };
        var queue = new Queue<Index2>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (cell == to)
            {
                var way = new List<Index2>();
                for (var c = to; c != from; c = previous[c])
                {
                    way.Add(c);
                }

                way.Reverse();
                return way;
            }

            foreach (var side in (ReadOnlySpan<Direction>)[Direction.Up, Direction.Left, Direction.Down, Direction.Right])
            {
                var step = side.ToIndex2();
                var next = new Index2(cell.x + step.x, cell.y + step.y);
                if (next.x >= 0 && next.y >= 0 && next.x < size.x && next.y < size.y
                    && !previous.ContainsKey(next) && Field.IsEmptyAt(new Index3(next.x, next.y, 0)))
                {
                    previous[next] = cell;
                    queue.Enqueue(next);
                }
            }
        }

        return [];
    }
}
