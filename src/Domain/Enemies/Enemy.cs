using Zerin.Logic;

namespace Game.Domain;

/// <summary>The description of an enemy: the sides along which it looks and attacks.</summary>
public class Enemy : IEquatable<Enemy>
{
    /// <summary>May hold several sides; an enemy with none sees only its own cell.</summary>
    public Direction AttackDir { get; }

    public Enemy(Direction attackDir)
    {
        AttackDir = attackDir;
    }

    public bool Equals(Enemy? other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }

        return other is not null && other.GetType() == GetType() && AttackDir == other.AttackDir;
    }

    public override bool Equals(object? obj) => obj is Enemy other && Equals(other);

    public override int GetHashCode() => (int)AttackDir;

    public static bool operator ==(Enemy? a, Enemy? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(Enemy? a, Enemy? b) => !(a == b);
}
