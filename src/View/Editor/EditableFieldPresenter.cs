/*
 * Keeps two lists of presenters, for blocks and enemies, matched to a field by subscribing to its
 * events. Init finds the repositories, stores the field, subscribes and then announces the
 * presenter; from there additions go through the Spawn methods, removals drop list entries by Id
 * and a cleared level empties everything. Grid and View must be set before Init, because the
 * field's size is applied to them while it subscribes.
 */
using System.Globalization;
using System.Text;
using Game.Application;
using Game.Domain;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The level editor's field presenter: shows an editable field's blocks and enemies (no ball), keeps them in step with
/// the field's additions and removals, and is shown only on the puzzle screen.
/// </summary>
public sealed class EditableFieldPresenter : BaseBehaviour, IFieldPresenter
{
    public const string OutOfGridMessage = "ブロックが範囲外です。Spawn をやめます {0}";
    /// <summary>
    /// Parsed once here, so a warning needs no new parse of the format.
    /// </summary>
    private static readonly CompositeFormat OutOfGridMessageComposite = CompositeFormat.Parse(OutOfGridMessage);

    /// <summary>
    /// Static, so one stream serves all instances and a listener needs no reference to a particular
    /// presenter.
    /// </summary>
    private static readonly Subject<EditableFieldPresenter> subjectGenerated = new();

    private readonly List<IBlockPresenter> blocks = new();
    private readonly List<IEnemyPresenter> enemies = new();
    private IField? domain;

    /// <summary>Editor presenters as they are initialised; a later subscriber hears only later ones.</summary>
    public static Observable<EditableFieldPresenter> OnGenerated => subjectGenerated.Where(static p => !p.IsDestroyed);

    public IField Domain => domain ?? throw new InvalidOperationException("Init されていません");

    /// <summary>
    /// Null before Init, and also when the field given does not implement IEditableField.
    /// </summary>
    public IEditableField? EditableField => domain as IEditableField;

    public IFieldGrid FieldGrid => Grid ?? throw new InvalidOperationException("fieldGrid が設定されていません");

    public IFieldGrid? Grid { get; set; }

    public IFieldView? View { get; set; }

    public Transform? Mirror { get; set; }

    public IBlockRepository? BlockRepository { get; set; }

    public IBallRepository? BallRepository { get; set; }

    public IEnemyRepository? EnemyRepository { get; set; }

    /// <summary>The screen flow whose puzzle screen this is shown on; the scene's when not set.</summary>
    public GameController? Controller { get; set; }

    public IReadOnlyList<IBlockPresenter> Blocks => blocks;

    public IReadOnlyList<IEnemyPresenter> Enemies => enemies;

    public void Init(IField domain, IUseCasePresenter? useCasePresenter)
    {
        ArgumentNullException.ThrowIfNull(domain);
        FindRepositories();
        this.domain = domain;

        // Prepend sends the present size on subscribing, so the grid is set up before the block
        // subscription below can ask it about a cell.
        domain.OnFieldSizeChanged.Prepend(() => domain.Size)
            .Subscribe(this, static (size, self) => self.FieldGrid.Setup(new Index2(size.x, size.y), self.RequireView())).AddTo(this);
        domain.OnBlockAdded.Subscribe(this, static (block, self) => self.SpawnBlock(block)).AddTo(this);
        // Only the list entry goes here; this handler does not touch the block's view.
        domain.OnBlockRemoved.Subscribe(this, static (id, self) => self.blocks.RemoveAll(p => p.Domain.Id == id)).AddTo(this);
        domain.OnEnemyAdded.Subscribe(this, static (enemy, self) => self.SpawnEnemy(enemy)).AddTo(this);
        domain.OnEnemyRemoved.Subscribe(this, static (id, self) => self.enemies.RemoveAll(p => p.Domain.Id == id)).AddTo(this);
        domain.OnLevelCleared.Subscribe(this, static (_, self) => self.Clear()).AddTo(this);
        (Controller ?? GameController.Instance).OnGameSceneChanged
            .Subscribe(this, static (scene, self) => self.GameObject.SetActive(scene == GameScene.Puzzle)).AddTo(this);

        // Announced last, so a listener finds Domain set and the subscriptions in place.
        subjectGenerated.OnNext(this);
    }

    public IEnumerable<IBlockPresenter> GetBlocksWhere(Func<GeneratedBlock, bool> filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        // Evaluated lazily over the live list: adding or removing a block while a caller
        // enumerates the result makes the enumeration throw. Copy it first if the loop can change
        // the field.
        return blocks.Where(b => filter(b.Domain));
    }

    public IBlockPresenter? SpawnBlock(GeneratedBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        // A block with no floor cell in the grid is logged and gets no presenter, so Blocks can
        // hold fewer entries than the field has blocks.
        if (!FieldGrid.TryGetFloorViewRectangleFromLogicPos(block.FieldIndex, out _))
        {
            Logger.Warning(string.Format(CultureInfo.InvariantCulture, OutOfGridMessageComposite, block));
            return null;
        }
        var presenter = (BlockRepository ?? throw new InvalidOperationException("BlockRepository が見つかりません")).Create(block, this);
        presenter.ChangeParentKeepingLocalTransform(RequireView().ParentOfBlock);
        blocks.Add(presenter);
        return presenter;
    }

    /// <summary>
    /// Unlike SpawnBlock, this makes no check against the grid and never returns early with null.
    /// </summary>
    public EnemyPresenter SpawnEnemy(GeneratedEnemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        var presenter = (EnemyRepository ?? throw new InvalidOperationException("EnemyRepository が見つかりません")).Create(enemy, this);
        presenter.ChangeParentKeepingLocalTransform(RequireView().ParentOfEnemy);
        enemies.Add(presenter);
        return presenter;
    }

    public void Clear()
    {
        // The view may be missing here, unlike in the Spawn methods; the lists are emptied either
        // way.
        View?.ClearAllBlocks();
        View?.ClearAllBalls();
        View?.ClearAllEnemies();
        blocks.Clear();
        enemies.Clear();
    }

    protected override void Start()
    {
        base.Start();
        FindRepositories();
    }

    private void FindRepositories()
    {
        // Init and Start both come here, in whichever order they run: a repository already set or
        // found is kept, and one not found stays null until a Spawn method needs it and throws.
        BlockRepository ??= GameObject.Find("BlockRepository")?.GetComponent<IBlockRepository>();
        BallRepository ??= GameObject.Find("BallRepository")?.GetComponent<IBallRepository>();
        EnemyRepository ??= GameObject.Find("EnemyRepository")?.GetComponent<IEnemyRepository>();
    }

    private IFieldView RequireView() => View ?? throw new InvalidOperationException("FieldView が設定されていません");
}
