namespace Game.View.Tests.Puzzles.Support;

/// <summary>A map field presenter that counts how often the puzzle goes back to it.</summary>
public sealed class FakeMapFieldPresenter : IMapFieldPresenter
{
    public int BackCount { get; private set; }

    public int AdjustedCount { get; private set; }

    public bool EnableCameraOperation { get; set; } = true;

    public void BackFromPuzzle() => BackCount++;

    public void OnCameraAdjusted() => AdjustedCount++;
}
