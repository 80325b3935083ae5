namespace Cubeway.LevelTool.Sources;

/// <summary>One level in its place on the world map, as the map file gives it.</summary>
public sealed record MapEntry(string LevelFile, int Need, int Clear, int ClearMinHand, int ViewType, int Line)
{
    /// <summary>The view type of a level whose puzzle has no run button.</summary>
    public const int NoRunButton = 2;

    /// <summary>The view type of a level with enemies, whose map scenery takes their colours.</summary>
    public const int WithEnemies = 1;

    public bool HasRunButton => ViewType != NoRunButton;
}
