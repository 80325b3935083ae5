namespace Game.Domain;

/// <summary>Brings a placed enemy to life on a field.</summary>
public static class PlacedEnemyExtension
{
    /// <summary>A live enemy of <paramref name="placedEnemy"/> on <paramref name="field"/>; stored data without an enemy gives one that sees only its own cell.</summary>
    public static GeneratedEnemy Generate(this PlacedEnemy placedEnemy, IField field) =>
        new(placedEnemy.Enemy ?? new Enemy(Zerin.Logic.Direction.None), placedEnemy.FieldIndex, field);
}
