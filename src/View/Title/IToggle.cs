namespace Game.View;

/// <summary>The on/off display of a setting.</summary>
public interface IToggle
{
    void On();

    void Off();
}
