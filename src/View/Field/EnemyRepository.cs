using System.Globalization;
using Game.Domain;
using Zerin.Engine;
using Zerin.View;

namespace Game.View;

/// <summary>Makes one enemy presenter from the scene's template for every enemy that a field adds.</summary>
public sealed class EnemyRepository : BaseBehaviour, IEnemyRepository
{
    public Template<EnemyPresenter>? Template { get; set; }

    public EnemyPresenter Create(GeneratedEnemy generatedEnemy, IFieldPresenter fieldPresenter)
    {
        ArgumentNullException.ThrowIfNull(generatedEnemy);
        var template = Template ?? throw new InvalidOperationException("EnemyRepository のテンプレートがありません");
        var presenter = template.Instantiate();
        presenter.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Enemy_{0}", generatedEnemy.Id);
        presenter.GameObject.SetActive(true);
        presenter.Init(generatedEnemy, null);
        presenter.Setup(fieldPresenter);
        return presenter;
    }
}
