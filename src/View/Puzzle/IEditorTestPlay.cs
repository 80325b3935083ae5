namespace Game.View;

/// <summary>The level editor as the puzzle menu sees it while one of its levels is played: how it is played and the way back.</summary>
public interface IEditorTestPlay
{
    /// <summary>Whether the level with this id is being played from the editor, rather than from the map.</summary>
    bool IsTestPlaying(string levelId);

    /// <summary>The hand target of the level played from the editor; 0 while it is not known.</summary>
    int TestMinHand { get; }

    /// <summary>Leaves the play for the editor, where it was left.</summary>
    void BackToEditor();
}
