namespace Game.UseCase.Editor;

/// <summary>One of the player's saved levels as the list shows it.</summary>
/// <param name="Name">The level's name; for a file that does not read, its file name.</param>
/// <param name="FileName">The file's name in the levels folder, without a directory.</param>
/// <param name="Id">The id its clears are recorded by; empty for a file that does not read.</param>
/// <param name="MinHand">The fewest hands that clear it, as its file says; 0 when not known.</param>
/// <param name="BestHands">The player's fewest hands in a clear of it; null while never cleared.</param>
/// <param name="Problem">Why the file does not read ("line L, column C: message"); such a file cannot be opened.</param>
public sealed record OwnLevelEntry(string Name, string FileName, Guid Id, int MinHand, int? BestHands, string? Problem)
{
    public bool CanOpen => Problem is null;
}
