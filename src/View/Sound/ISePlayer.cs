namespace Game.View;

/// <summary>Plays short sound effects by name, several at once.</summary>
public interface ISePlayer
{
    /// <summary>Starts the effect and returns its id; −1 when nothing was played.</summary>
    int Play(string name);
}
