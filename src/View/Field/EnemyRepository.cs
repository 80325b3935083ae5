using Game.Domain;

namespace Game.View;

/// <summary>Makes one enemy presenter from the scene's template for every enemy that a field adds.</summary>
public sealed class EnemyRepository : PresenterRepository<EnemyPresenter>, IEnemyRepository
{
    public EnemyPresenter Create(GeneratedEnemy generatedEnemy, IFieldPresenter fieldPresenter)
    {
        ArgumentNullException.ThrowIfNull(generatedEnemy);
        var presenter = Instantiate("Enemy", generatedEnemy.Id);
        presenter.Init(generatedEnemy, null);
        presenter.Setup(fieldPresenter);
        return presenter;
    }
}
