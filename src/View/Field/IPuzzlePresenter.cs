namespace Game.View;

/// <summary>A marker for the puzzle screen's presenter.</summary>
#pragma warning disable CA1040 // A marker, as its base.
public interface IPuzzlePresenter : IUseCasePresenter
#pragma warning restore CA1040
{
}
