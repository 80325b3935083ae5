using Game.Domain;
using R3;

namespace Game.UseCase;

/// <summary>
/// Whether the player's progress is on the disk. When a commit of the user file fails (a full or read-only disk)
/// the game plays on from memory and every later change writes all of it again; the screens say so meanwhile.
/// </summary>
public sealed class ProgressSaving
{
    private static ProgressSaving? instance;

    private readonly Func<MemoryDatabaseWrapper> userDatabase;

    /// <param name="userDatabase">The user database, asked on each use as tests install their own.</param>
    public ProgressSaving(Func<MemoryDatabaseWrapper> userDatabase)
    {
        this.userDatabase = userDatabase;
    }

    public static ProgressSaving Instance => instance ??= new ProgressSaving(static () => MemoryDatabaseInstaller.UserDatabase);

    /// <summary>False while the last commit could not be written; the current value first, then every change.</summary>
    public ReadOnlyReactiveProperty<bool> IsSaved => userDatabase().IsSaved;

    /// <summary>Writes the progress once more if the last commit could not, as the game closes.</summary>
    public void SaveBeforeQuit() => userDatabase().WriteIfUnsaved();
}
