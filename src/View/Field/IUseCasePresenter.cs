namespace Game.View;

/// <summary>A marker for the screen presenter that a presenter may be given at initialisation; presenters ignore it.</summary>
#pragma warning disable CA1040 // The marker carries no members on purpose: callers pass none.
public interface IUseCasePresenter
#pragma warning restore CA1040
{
}
