using System.Globalization;
using Game.Domain;
using R3;
using Zerin.Engine;
using Zerin.View;

namespace Game.View;

/// <summary>Makes one block presenter from the scene's template for every block that a field adds.</summary>
public sealed class BlockRepository : BaseBehaviour, IBlockRepository
{
    private IDisposable? subscription;

    public Template<BlockPresenter>? Template { get; set; }

    public IFieldPresenter? CurrentFieldPresenter { get; private set; }

    public BlockPresenter Create(GeneratedBlock generatedBlock, IFieldPresenter fieldPresenter)
    {
        ArgumentNullException.ThrowIfNull(generatedBlock);
        Follow();
        var template = Template ?? throw new InvalidOperationException("BlockRepository のテンプレートがありません");
        var current = CurrentFieldPresenter ?? throw new InvalidOperationException("CurrentFieldPresenter が未設定です");
        var presenter = template.Instantiate();
        presenter.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Block_{0}", generatedBlock.Id);
        presenter.GameObject.SetActive(true);
        presenter.Init(generatedBlock, null);
        presenter.Setup(fieldPresenter, current.Mirror);
        return presenter;
    }

    protected override void Start()
    {
        base.Start();
        Follow();
    }

    // Also taken up on the first creation, so a field that adds blocks before this object's first frame still finds its presenter.
    private void Follow() =>
        subscription ??= FieldPresenterAnnouncements.OnAnyGenerated.Subscribe(p => CurrentFieldPresenter = p).AddTo(this);
}
