namespace Game.Solver;

/// <summary>Where play stands after a hand.</summary>
public enum Outcome : byte
{
    Playing,
    Clear,
    GameOver,

    /// <summary>The rules would raise an error here or never give the turn back; such states are not played on.</summary>
    Broken,
}
