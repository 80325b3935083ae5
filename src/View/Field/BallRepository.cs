using System.Globalization;
using Game.Domain;
using R3;
using Zerin.Engine;
using Zerin.View;

namespace Game.View;

/// <summary>Makes one ball presenter from the scene's template for every ball that a field adds.</summary>
public sealed class BallRepository : BaseBehaviour, IBallRepository
{
    private IDisposable? subscription;

    public Template<BallPresenter>? Template { get; set; }

    public IFieldPresenter? CurrentFieldPresenter { get; private set; }

    public GeneratedBall? Domain { get; private set; }

    public void Init(GeneratedBall domain, IBallPresenter presenter, IPuzzlePresenter? useCasePresenter) => Domain = domain;

    public BallPresenter Create(GeneratedBall generatedBall, IPlayableFieldPresenter playableFieldPresenter)
    {
        ArgumentNullException.ThrowIfNull(generatedBall);
        Follow();
        var template = Template ?? throw new InvalidOperationException("BallRepository のテンプレートがありません");
        var current = CurrentFieldPresenter ?? throw new InvalidOperationException("CurrentFieldPresenter が未設定です");
        var presenter = template.Instantiate();
        presenter.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Ball_{0}", generatedBall.Id);
        presenter.GameObject.SetActive(true);
        presenter.Init(generatedBall, null);
        presenter.Setup(playableFieldPresenter, current.Mirror);
        return presenter;
    }

    protected override void Start()
    {
        base.Start();
        Follow();
    }

    private void Follow() =>
        subscription ??= FieldPresenterAnnouncements.OnAnyGenerated.Subscribe(p => CurrentFieldPresenter = p).AddTo(this);
}
