namespace Game.View;

/// <summary>The hand counter of the puzzle menu.</summary>
public interface IHandText
{
    void Show();

    void SetVisible(bool f);

    void SetDark(bool f);

    void SetText(string text);
}
