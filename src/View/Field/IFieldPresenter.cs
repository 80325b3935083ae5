using Game.Domain;

namespace Game.View;

/// <summary>What the block, ball and enemy presenters need of the presenter of the field they stand on.</summary>
public interface IFieldPresenter
{
    void Init(IField domain, IUseCasePresenter? useCasePresenter);

    IField Domain { get; }

    IFieldGrid FieldGrid { get; }

    Transform? Mirror { get; }

    IEnumerable<IBlockPresenter> GetBlocksWhere(Func<GeneratedBlock, bool> filter);
}
