namespace Game.Solver;

/// <summary>How far a search has come: the positions it has stored, the hands from its start it has searched all lines of, and the hands it has tried.</summary>
public readonly record struct SearchProgress(long Positions, int Hands, long HandsTried);
