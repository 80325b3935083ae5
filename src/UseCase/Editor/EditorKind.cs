namespace Game.UseCase.Editor;

/// <summary>What the editor's palette places: one of the level's block kinds, or an enemy.</summary>
public enum EditorKind
{
    Normal,
    Start,
    Goal,
    Stone,
    Brick,
    Invisible,
    Enemy,
}
