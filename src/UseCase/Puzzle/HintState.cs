using Game.Solver;

namespace Game.UseCase;

/// <summary>The hint as it stands: what it shows, and for a hand, the hand and how many hands are left to the clear with it.</summary>
public readonly record struct HintState(HintKind Kind, Hand Hand = default, int HandsLeft = 0)
{
    public const string NoWayMessage = "No way to the goal from here: undo or retry";
    public const string OutOfReachMessage = "No way to the goal found near here: undo or retry";

    public static HintState None => default;

    public static HintState Thinking => new(HintKind.Thinking);

    /// <summary>The line shown on the screen for a hint without a hand, or null.</summary>
    public string? Message => Kind switch
    {
        HintKind.NoWay => NoWayMessage,
        HintKind.OutOfReach => OutOfReachMessage,
        _ => null,
    };

    /// <summary>What a search's answer shows.</summary>
    public static HintState Of(SolveResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return result.Status switch
        {
            SearchStatus.Solved when result.NextHand is { } hand => new HintState(HintKind.Hand, hand, result.Hands),
            SearchStatus.Solved => None,
            SearchStatus.CannotBeCleared => new HintState(HintKind.NoWay),
            _ => new HintState(HintKind.OutOfReach),
        };
    }
}
