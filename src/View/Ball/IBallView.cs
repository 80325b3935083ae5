using Game.Domain;
using Zerin.Logic;

namespace Game.View;

/// <summary>What a ball presenter asks of the view that draws its ball.</summary>
public interface IBallView : IDomainView<GeneratedBall, IBallPresenter, IPuzzlePresenter>
{
    void Setup(IFieldPresenter fieldPresenter, Transform? mirror);

    void MoveInstant(Vec3 gridPos);

    void MoveTo(float duration, Vec3 gridPos);

    void PlayFallEffect(Direction dir, Action? completion);

    void ShowHiddenView(bool f);
}
