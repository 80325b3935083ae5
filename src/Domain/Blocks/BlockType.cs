namespace Game.Domain;

/// <summary>The kinds of block; the values are stored in level data and must never change.</summary>
public enum BlockType
{
    Void = 0,
    Normal = 1,
    Start = 2,
    Goal = 3,
    Stone = 4,
    Brick = 5,
    Rotate = 6,
    Invisible = 7,
    MapLevel = 101,
    MapStone = 102,
    MapBonus = 103,
}
