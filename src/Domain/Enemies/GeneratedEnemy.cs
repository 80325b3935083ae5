using Zerin.Logic;

namespace Game.Domain;

/// <summary>A live enemy on a field: it watches its rows and columns.</summary>
public sealed class GeneratedEnemy : IEquatable<GeneratedEnemy>
{
    private static int lastId;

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

    /// <summary>Whether the enemy sees <paramref name="target"/>: its own cell, or any height of a column along its attack sides.</summary>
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
            for (var cell = FieldIndex; Field.Contains(cell); cell += step)
            {
                if (cell.x == target.x && cell.y == target.y)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public bool Equals(GeneratedEnemy? other) => other is not null && other.Id == Id;

    public override bool Equals(object? obj) => obj is GeneratedEnemy other && Equals(other);

    public override int GetHashCode() => Id;
}
