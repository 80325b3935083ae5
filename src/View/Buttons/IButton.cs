namespace Game.View;

/// <summary>A button that appears and disappears by animation and can refuse taps.</summary>
public interface IButton
{
    /// <summary>Whether the button is shown (or on its way in).</summary>
    bool Visible { get; }

    void Show();

    void Hide();

    void SetVisible(bool f);

    void SetEnable(bool f);
}
