using Game.Domain;

namespace Game.View;

/// <summary>The presenter of one ball on a field.</summary>
public interface IBallPresenter : IDomainPresenter<GeneratedBall>
{
}
