using Game.Domain;

namespace Game.View;

/// <summary>Makes one block presenter from the scene's template for every block that a field adds.</summary>
public sealed class BlockRepository : PresenterRepository<BlockPresenter>, IBlockRepository
{
    public BlockPresenter Create(GeneratedBlock generatedBlock, IFieldPresenter fieldPresenter)
    {
        ArgumentNullException.ThrowIfNull(generatedBlock);
        var current = RequireCurrentFieldPresenter();
        var presenter = Instantiate("Block", generatedBlock.Id);
        presenter.Init(generatedBlock, null);
        presenter.Setup(fieldPresenter, current.Mirror);
        return presenter;
    }
}
