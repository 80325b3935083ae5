using Game.Domain;

namespace Game.View;

/// <summary>What a block presenter asks of the view that draws its block.</summary>
public interface IBlockView : IDomainView<GeneratedBlock, IBlockPresenter, IPuzzlePresenter>
{
    void Setup(IFieldPresenter fieldPresenter, Transform? mirror);

    GameObject ViewObject { get; }

    Renderer? Renderer { get; }

    void SetPlayable(bool f);

    void EnemyAttack(GeneratedEnemy enemy, Action? completion);

    void OutOfField(BlockMoved blockMoved, Action? completion);

    void Brick(GeneratedBall ball, Action? completion);
}
