namespace Game.View;

/// <summary>A view bound to one domain object and its presenter.</summary>
public interface IDomainView<in T, in TDomainPresenter, in TUseCasePresenter>
{
    void Init(T domain, TDomainPresenter presenter, TUseCasePresenter? useCasePresenter);
}
