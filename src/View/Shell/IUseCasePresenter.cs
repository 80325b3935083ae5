namespace Game.View;

/// <summary>Marks a presenter that turns a view's requests into use-case calls.</summary>
public interface IUseCasePresenter
{
}
