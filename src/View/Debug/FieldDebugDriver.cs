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
            puzzle.Update(Zerin.Engine.Loop.Time.DeltaTime);
        }
        IsResting = !playing && (field.State != PlayingState.Playing || field.IsOperationTurn);
        restingFor = IsResting ? restingFor + Zerin.Engine.Loop.Time.DeltaTime : 0f;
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
        // With no open way the drag is tried straight at the target, so the extrusion and the rules say why it fails.
        var way = FingerWay.Shortest(field, from, to);
        FingerWay.Carry(field, from, way.Count > 0 ? way : [to]);
        return field.MoveBlock(block, to);
    }
}
