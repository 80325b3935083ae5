using Cubeway.LevelTool.Sources;
using Game.Domain;
using Game.Levels;
using Game.Solver;

namespace Cubeway.LevelTool.Packing;

/// <summary>A level of the map together with its solver result and its map record.</summary>
public sealed record PackedLevel(LevelSource Source, MapEntry Entry, SolveResult Result, MapLevelData Record);
