using Game.Domain;
using Game.Solver;
using Master;

namespace Cubeway.UseCase.Tests.Support;

/// <summary>The game's packed master file, as the game ships it, with each map level's optimal line solved once.</summary>
public static class PackedLevels
{
    private static readonly Lazy<MemoryDatabase> Packed = new(() =>
        new MemoryDatabase(File.ReadAllBytes(Path.Combine(GameWorld.ShippedResources, "MasterData", "master.bytes"))));

    private static readonly Lazy<IReadOnlyList<(MapLevelData Level, IReadOnlyList<Hand> Line)>> Solved = new(() =>
        MapLevels.Select(l => (l, Search.Solve(Level(l.LevelId!), HasRunButton(l)).Solution!)).ToList());

    public static IReadOnlyList<MapLevelData> MapLevels => Packed.Value.MapDataTable.All.Single().MapLevels;

    /// <summary>A world of the packed map and its levels.</summary>
    public static GameWorld World() => new(Packed.Value.MapDataTable.All, Packed.Value.LevelDataTable.All);

    public static ILevelData Level(string levelId) => Packed.Value.LevelDataTable.FindById(levelId);

    public static bool HasRunButton(MapLevelData level) => level.ViewType != 2;

    /// <summary>Every map level with its optimal line, in map order.</summary>
    public static IReadOnlyList<(MapLevelData Level, IReadOnlyList<Hand> Line)> OptimalLines => Solved.Value;

    public static (MapLevelData Level, IReadOnlyList<Hand> Line) Named(string name) =>
        OptimalLines.Single(l => Level(l.Level.LevelId!).Name == name);
}
