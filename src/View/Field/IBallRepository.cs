using Game.Domain;

namespace Game.View;

/// <summary>Creates the presenter of a ball that a field added.</summary>
public interface IBallRepository : IDomainView<GeneratedBall, IBallPresenter, IPuzzlePresenter>
{
    BallPresenter Create(GeneratedBall generatedBall, IPlayableFieldPresenter playableFieldPresenter);
}
