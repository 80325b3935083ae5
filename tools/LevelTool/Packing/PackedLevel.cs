using Cubeway.LevelTool.Solving;
using Cubeway.LevelTool.Sources;
using Game.Domain;

namespace Cubeway.LevelTool.Packing;

/// <summary>A level of the map together with its solver result and its map record.</summary>
public sealed record PackedLevel(LevelSource Source, MapEntry Entry, SolveResult Result, MapLevelData Record);
