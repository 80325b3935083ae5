using Game.Domain;

namespace Game.View;

/// <summary>Creates the presenter of an enemy that a field added.</summary>
public interface IEnemyRepository
{
    EnemyPresenter Create(GeneratedEnemy generatedEnemy, IFieldPresenter fieldPresenter);
}
