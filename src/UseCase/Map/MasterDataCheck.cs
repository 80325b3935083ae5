using Game.Domain;
using Zerin.Logic;

namespace Game.UseCase;

/// <summary>
/// Whether the packaged master data holds a map the game can open. Start-up asks before the window opens, so a
/// broken install ends with one message instead of a launch logo that never leaves.
/// </summary>
public static class MasterDataCheck
{
    /// <summary>Opens the first map as a first start would, with no progress, on a field of its own.</summary>
    /// <exception cref="MasterDataException">There is no map, or the first one cannot be opened.</exception>
    public static void EnsurePlayableMap(IMapRepository maps, ILevelRepository levels, ILevelClearRepository levelClears)
    {
        var first = maps.GetAllKeys().FirstOrDefault();
        if (string.IsNullOrWhiteSpace(first))
        {
            throw new MasterDataException("The master data holds no map.");
        }

        var map = maps.Load(first);
        if (map.MapLevels.Count == 0)
        {
            throw new MasterDataException("The first map " + first + " of the master data has no levels.");
        }

        foreach (var level in map.MapLevels)
        {
            if (string.IsNullOrEmpty(level.LevelId) || LevelRepository.IsUserData(level.LevelId) || !levels.LoadSafe(level.LevelId, out _))
            {
                throw new MasterDataException("The map " + first + " names the level \"" + level.LevelId + "\", which the master data does not hold.");
            }
        }

        using var field = new PlayableField(Map.BallPassingSec, levels, levelClears);
        try
        {
            field.SetLevel(new LevelDataEditableAsMap(map));
            var start = Map.FindLevelBlock(field, map.MapLevels[0].LevelId!)
                ?? throw new InvalidOperationException("its first level has no block on the map");
            field.StartForceAt(start.FieldIndex, Direction.Right);
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            throw new MasterDataException("The first map " + first + " of the master data cannot be opened: " + exception.Message, exception);
        }
    }
}
