using Game.Domain;
using R3;
using Zerin.Engine;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The world map's field presenter: wraps the inner field presenter that draws the map's blocks and ball and announces
/// itself once the map is set up, so the repositories give the map's blocks its mirror.
/// </summary>
public sealed class MapFieldPresenter : BaseBehaviour, IFieldPresenter
{
    private static readonly ReplaySubject<MapFieldPresenter> subjectGenerated = new(1);
    private IField? domain;

    public static Observable<MapFieldPresenter> OnGenerated => subjectGenerated.Where(static p => !p.IsDestroyed);

    public IFieldPresenter? FieldPresenter { get; set; }

    public IField Domain => domain ?? throw new InvalidOperationException("Init されていません");

    public IFieldGrid FieldGrid => RequireInner().FieldGrid;

    public Transform? Mirror => FieldPresenter?.Mirror;

    public IPlayableField? PlayableField => FieldPresenter?.Domain.AsPlayableField;

    public IMapData? Map { get; private set; }

    public IEnumerable<IMapLevelClearData> ClearDataList { get; private set; } = Array.Empty<IMapLevelClearData>();

    public void Init(IField domain, IUseCasePresenter? useCasePresenter)
    {
        ArgumentNullException.ThrowIfNull(domain);
        FieldPresenter ??= GetComponent<PlayableFieldPresenter>();
        FieldPresenter?.Init(domain, useCasePresenter);
        this.domain = domain;
    }

    public void Setup(IMapData map, IEnumerable<IMapLevelClearData> clearDataList)
    {
        Map = map ?? throw new ArgumentNullException(nameof(map));
        ClearDataList = clearDataList ?? throw new ArgumentNullException(nameof(clearDataList));
        subjectGenerated.OnNext(this);
    }

    public IEnumerable<IBlockPresenter> GetBlocksWhere(Func<GeneratedBlock, bool> filter) => throw new NotImplementedException();

    private IFieldPresenter RequireInner() => FieldPresenter ?? throw new InvalidOperationException("FieldPresenter が設定されていません");
}
