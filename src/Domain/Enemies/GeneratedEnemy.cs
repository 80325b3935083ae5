using System.Text;
using R3;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>A live enemy on a field: it watches its rows and columns and destroys what it sees when it attacks.</summary>
public sealed class GeneratedEnemy : IEquatable<GeneratedEnemy>, IDisposable
{
    public const string AttackOnEditFieldMessage = "EditField では攻撃できません (Id:{0})";
    private static readonly CompositeFormat AttackOnEditFieldMessageComposite = CompositeFormat.Parse(AttackOnEditFieldMessage);

    private static int lastId;

    private readonly Subject<Unit> subjectAttacked = new();
    private readonly Subject<GeneratedEnemy> subjectKilled = new();

    public GeneratedEnemy(Enemy enemy, Index3 fieldIndex, IField field)
    {
        Id = Interlocked.Increment(ref lastId);
        Enemy = enemy;
        FieldIndex = fieldIndex;
        Field = field;
    }

    public int Id { get; }

    public Enemy Enemy { get; }

    public Index3 FieldIndex { get; set; }

    public IField Field { get; }

    public IPlayableField? PlayableField => Field.AsPlayableField;

    public Observable<Unit> OnAttacked => subjectAttacked;

    public Observable<GeneratedEnemy> OnKilled => subjectKilled;

    public bool IsVisible(Index3 target)
    {
        if (target == FieldIndex)
        {
            return true;
        }

        foreach (var side in (ReadOnlySpan<Direction>)[Direction.Up, Direction.Left, Direction.Down, Direction.Right])
        {
            if (!Enemy.AttackDir.Contains(side))
            {
                continue;
            }

            Index3 step = side.ToIndex2();
            // The walk starts beside the enemy, so the cells above and below it are not in sight; it stays on
            // the enemy's layer, and a target is seen at any height of a column it passes.
            for (var cell = FieldIndex + step; Field.Contains(cell); cell += step)
            {
                if (cell.x == target.x && cell.y == target.y)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The cells of the bottom layer the enemy watches: every cell it sees along its attack sides, nearest first a side,
    /// not its own. A ball or breakable block in any of their columns is what an attack hits.
    /// </summary>
    public List<Index2> WatchedCells()
    {
        var cells = new List<Index2>();
        foreach (var side in (ReadOnlySpan<Direction>)[Direction.Up, Direction.Left, Direction.Down, Direction.Right])
        {
            if (!Enemy.AttackDir.Contains(side))
            {
                continue;
            }

            Index3 step = side.ToIndex2();
            for (var cell = FieldIndex + step; Field.Contains(cell); cell += step)
            {
                cells.Add(new Index2(cell.x, cell.y));
            }
        }

        return cells;
    }

    public bool HasAttackTarget() =>
        Field.GetAllBlocks.Any(block => block.Block.CanBreakByAttack && IsVisible(block.FieldIndex));

    public void Attack()
    {
        var playable = PlayableField
            ?? throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, AttackOnEditFieldMessageComposite, Id));
        if (playable.Ball is { } ball && IsVisible(ball.FieldIndex))
        {
            ball.KilledBy(this);
        }

        var targets = Field.GetAllBlocks.Where(block => IsVisible(block.FieldIndex) && block.Block.CanBreakByAttack).ToList();
        foreach (var block in targets)
        {
            block.OnDidEnemyAttack(this);
            playable.RemoveBlock(block, false);
        }

        subjectAttacked.OnNext(Unit.Default);
    }

    public void Killed() => subjectKilled.OnNext(this);

    public bool Equals(GeneratedEnemy? other) => other is not null && other.Id == Id;

    public override bool Equals(object? obj) => obj is GeneratedEnemy other && Equals(other);

    public override int GetHashCode() => Id;

    public void Dispose()
    {
        subjectAttacked.Dispose();
        subjectKilled.Dispose();
    }
}
