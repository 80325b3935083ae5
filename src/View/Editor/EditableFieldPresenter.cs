using Game.Domain;
using R3;
using Zerin.Engine;
using Zerin.View;

namespace Game.View;

/// <summary>The level editor's field presenter; here it announces itself so the repositories follow it while it is in use.</summary>
public sealed class EditableFieldPresenter : BaseBehaviour, IFieldPresenter
{
    private static readonly Subject<EditableFieldPresenter> subjectGenerated = new();
    private IField? domain;

    public static Observable<EditableFieldPresenter> OnGenerated => subjectGenerated.Where(static p => !p.IsDestroyed);

    public IField Domain => domain ?? throw new InvalidOperationException("Init されていません");

    public IFieldGrid FieldGrid => Grid ?? throw new InvalidOperationException("fieldGrid が設定されていません");

    public IFieldGrid? Grid { get; set; }

    public Transform? Mirror { get; set; }

    public void Init(IField domain, IUseCasePresenter? useCasePresenter)
    {
        this.domain = domain ?? throw new ArgumentNullException(nameof(domain));
        subjectGenerated.OnNext(this);
    }

    public IEnumerable<IBlockPresenter> GetBlocksWhere(Func<GeneratedBlock, bool> filter) => Enumerable.Empty<IBlockPresenter>();
}
