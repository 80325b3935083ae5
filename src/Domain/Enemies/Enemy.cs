using Zerin.Logic;

namespace Game.Domain;

/// <summary>The description of an enemy: the sides along which it looks and attacks.</summary>
public class Enemy
{
    public Enemy(Direction attackDir)
    {
        AttackDir = attackDir;
    }

    /// <summary>May hold several sides; an enemy with none sees only its own cell.</summary>
    public Direction AttackDir { get; }
}
