namespace Game.View;

/// <summary>The translucent copy of a block that marks where a dragged block came from.</summary>
public interface IBlockGhostView
{
    void SetAs(IBlockPresenter blockPresenter);

    void SetVisible(bool f);
}
