using Game.Domain;

namespace Game.View;

/// <summary>Creates the presenter of a block that a field added.</summary>
public interface IBlockRepository
{
    BlockPresenter Create(GeneratedBlock generatedBlock, IFieldPresenter fieldPresenter);
}
