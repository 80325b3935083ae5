namespace Game.View;

/// <summary>A presenter that shows one domain object.</summary>
public interface IDomainPresenter<out T>
{
    T Domain { get; }
}
