namespace Game.View;

/// <summary>Plays one music track at a time by name.</summary>
public interface IBgmPlayer
{
    void Play(string name, float fadeSec);
}
