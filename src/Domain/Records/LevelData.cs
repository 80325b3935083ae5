using Zerin.Logic;

namespace Game.Domain;

/// <summary>One puzzle level: the size of its field and the blocks and enemies placed on it.</summary>
public class LevelData : ILevelData
{
    public string Id { get; set; }

    /// <summary>Width (x) and depth (y) of the field in cells.</summary>
    public Index2 FieldSize { get; set; }

    public List<PlacedBlock> Blocks { get; }

    public List<PlacedEnemy> Enemies { get; }

    /// <summary>Display name; levels of the master data may have none.</summary>
    public string? Name { get; set; }

    IReadOnlyList<PlacedBlock> ILevelData.Blocks => Blocks;

    IReadOnlyList<PlacedEnemy> ILevelData.Enemies => Enemies;

    public LevelData()
        : this(null, new Index2(6, 6), null, null, null)
    {
    }

    public LevelData(
        string? id,
        Index2 fieldSize,
        IEnumerable<PlacedBlock>? blocks,
        IEnumerable<PlacedEnemy>? enemies,
        string? name)
    {
        Id = id ?? PublishId();
        FieldSize = fieldSize;
        Blocks = blocks is null ? [] : [.. blocks];
        Enemies = enemies is null ? [] : [.. enemies];
        Name = name;
    }

    /// <summary>The same level as a record of its own, whose lists and blocks changing this one leaves alone.</summary>
    /// <remarks>Placed enemies cannot be changed, so the copy shares them.</remarks>
    public LevelData Copy() => new(Id, FieldSize, Blocks.Select(static b => b.Copy()), Enemies, Name);

    /// <summary>A fresh random id: 32 lower-case hexadecimal digits in groups 8-4-4-4-12 joined by hyphens.</summary>
    public static string PublishId() => Guid.NewGuid().ToString("D");
}
