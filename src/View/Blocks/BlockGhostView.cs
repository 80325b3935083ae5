using Zerin.View;

namespace Game.View;

/// <summary>The one translucent copy of a block, left where a dragged block was picked up; the scene creates it hidden.</summary>
public sealed class BlockGhostView : BaseBehaviour, IBlockGhostView
{
    public MeshFilter? MeshFilter { get; set; }

    public void SetAs(IBlockPresenter blockPresenter)
    {
        ArgumentNullException.ThrowIfNull(blockPresenter);
        var factory = Scene.FindObjectOfType<BlockMeshFactory>(true);
        if (MeshFilter is not null && factory is not null)
        {
            MeshFilter.Mesh = factory.CreateBlockMesh(blockPresenter.Domain.Block);
        }
        var source = blockPresenter.ViewObject.Transform;
        Transform.SetPositionAndRotation(source.Position, source.Rotation);
    }

    public void SetVisible(bool f) => GameObject.SetActive(f);
}
