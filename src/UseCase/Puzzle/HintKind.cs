namespace Game.UseCase;

/// <summary>What the hint shows.</summary>
public enum HintKind
{
    /// <summary>No hint is shown.</summary>
    None,

    /// <summary>The player asked and the answer is still being searched for.</summary>
    Thinking,

    /// <summary>The next hand of an optimal line.</summary>
    Hand,

    /// <summary>The goal cannot be reached from here.</summary>
    NoWay,

    /// <summary>No clear was found within the hands and positions a hint may search; there may be one beyond.</summary>
    OutOfReach,
}
