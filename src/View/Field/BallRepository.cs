/*
 * Gives each new ball its place by instantiating the "Ball" template under the ball's own id, then
 * calling Init before Setup with the current field's mirror.
 */
using Game.Domain;

namespace Game.View;

/// <summary>Makes one ball presenter from the scene's template for every ball that a field adds.</summary>
public sealed class BallRepository : PresenterRepository<BallPresenter>, IBallRepository
{
    public GeneratedBall? Domain { get; private set; }

    public void Init(GeneratedBall domain, IBallPresenter presenter, IPuzzlePresenter? useCasePresenter) => Domain = domain;

    public BallPresenter Create(GeneratedBall generatedBall, IPlayableFieldPresenter playableFieldPresenter)
    {
        ArgumentNullException.ThrowIfNull(generatedBall);
        // Fetched before the instantiation, so a failure here leaves no half-built ball behind.
        var current = RequireCurrentFieldPresenter();
        var presenter = Instantiate("Ball", generatedBall.Id);
        presenter.Init(generatedBall, null);
        presenter.Setup(playableFieldPresenter, current.Mirror);
        return presenter;
    }
}
