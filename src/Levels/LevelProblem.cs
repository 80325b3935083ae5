using Zerin.Logic;

namespace Game.Levels;

/// <summary>One rule a level breaks, with the cell it is about; none for a rule of the whole level (a missing start).</summary>
public sealed record LevelProblem(Index3? Cell, string Message);
