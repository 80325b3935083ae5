namespace Game.View;

/// <summary>The licence page over the title screen.</summary>
public interface ITitleInfoView
{
    /// <summary>Opens the page at its top; <paramref name="onHidden"/> runs once when it is closed.</summary>
    void Show(Action? onHidden);
}
