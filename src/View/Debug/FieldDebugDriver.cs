using Game.Domain;
using Game.UseCase;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Drives the puzzle as its screen does (the logic advances only while no effect plays) and plays scripted hands at a
/// steady pace, each once the field is at rest in the player's turn.
/// </summary>
public sealed class FieldDebugDriver : BaseBehaviour
{
    private readonly Queue<FieldDebugHand> hands = new();
    private float restingFor;

    public EffectParameterContainer? Effects { get; set; }

    /// <summary>Seconds the field rests between two hands.</summary>
    public float Pace { get; set; } = 0.8f;

    public int HandsLeft => hands.Count;

    public bool IsResting { get; private set; }

    public List<string> Log { get; } = new();

    public void Enqueue(IEnumerable<FieldDebugHand> moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        foreach (var hand in moves)
        {
            hands.Enqueue(hand);
        }
    }

    protected override void Update()
    {
        base.Update();
        var puzzle = Puzzle.Instance;
        if (puzzle.PlayableField is not { } field || Effects is null)
        {
            return;
        }
        var playing = Effects.IsAnyEffectPlaying();
        if (!playing && field.State == PlayingState.Playing)
        {
            puzzle.Update(Zerin.Engine.Time.DeltaTime);
        }
        IsResting = !playing && (field.State != PlayingState.Playing || field.IsOperationTurn);
        restingFor = IsResting ? restingFor + Zerin.Engine.Time.DeltaTime : 0f;
        if (!IsResting || restingFor < Pace || hands.Count == 0 || field.State != PlayingState.Playing)
        {
            return;
        }
        restingFor = 0f;
        var hand = hands.Dequeue();
        var done = hand.IsRun ? Run(puzzle) : Drag(field, hand.From, hand.To);
        Log.Add((hand.IsRun ? "run" : $"{hand.From.x},{hand.From.y}>{hand.To.x},{hand.To.y}") + (done ? string.Empty : " refused"));
    }

    private static bool Run(Puzzle puzzle)
    {
        puzzle.RunBall();
        return true;
    }

    // The column is walked cell by cell through the field's extrusion, as a finger would carry it.
    private static bool Drag(IPlayableField field, Index2 from, Index2 to)
    {
        if (field.GetBlockAt(new Index3(from.x, from.y, 0)) is not { } block || !field.TryGrabBlock(block))
        {
            return false;
        }
        var pos = new Vec2(from.x + 0.5, from.y + 0.5);
        foreach (var cell in Way(field, from, to))
        {
            var target = new Vec2(cell.x + 0.5, cell.y + 0.5);
            for (var tries = 0; tries < 8 && pos != target; tries++)
            {
                pos = field.BlockExtrusion(pos, target, out _);
            }
        }
        return field.MoveBlock(block, to);
    }

    private static List<Index2> Way(IPlayableField field, Index2 from, Index2 to)
    {
        var size = field.Size;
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
            foreach (var step in (ReadOnlySpan<Index2>)[Index2.UnitY, new Index2(-1, 0), new Index2(0, -1), Index2.UnitX])
            {
                var next = new Index2(cell.x + step.x, cell.y + step.y);
                if (next.x >= 0 && next.y >= 0 && next.x < size.x && next.y < size.y && !previous.ContainsKey(next)
                    && (next == to || field.IsEmptyAt(new Index3(next.x, next.y, 0))))
                {
                    previous[next] = cell;
                    queue.Enqueue(next);
                }
            }
        }
        return [to];
    }
}
