using System.Globalization;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>What the block, ball and enemy repositories share: the scene's template and the field presenter in view.</summary>
public abstract class PresenterRepository<TPresenter> : BaseBehaviour
    where TPresenter : Component
{
    private IDisposable? subscription;

    public Template<TPresenter>? Template { get; set; }

    public IFieldPresenter? CurrentFieldPresenter { get; private set; }

    /// <summary>The field presenter the new presenter belongs to; fails when none has been announced yet.</summary>
    protected IFieldPresenter RequireCurrentFieldPresenter()
    {
        Follow();
        RequireTemplate();
        return CurrentFieldPresenter ?? throw new InvalidOperationException("CurrentFieldPresenter が未設定です");
    }

    /// <summary>A fresh, active presenter named after its kind and its domain object's id.</summary>
    protected TPresenter Instantiate(string kind, int id)
    {
        var presenter = RequireTemplate().Instantiate();
        presenter.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", kind, id);
        presenter.GameObject.SetActive(true);
        return presenter;
    }

    protected override void Start()
    {
        base.Start();
        Follow();
    }

    private Template<TPresenter> RequireTemplate() =>
        Template ?? throw new InvalidOperationException($"{GetType().Name} のテンプレートがありません");

    // Also taken up on the first creation, so a field that adds objects before this object's first frame still finds its presenter.
    private void Follow() =>
        subscription ??= FieldPresenterAnnouncements.OnAnyGenerated.Subscribe(p => CurrentFieldPresenter = p).AddTo(this);
}
