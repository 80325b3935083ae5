using System.Numerics;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>The field's floor picture: scaled to the level's cell count, with that many cell lines drawn by its shader.</summary>
public sealed class FieldGridView : BaseBehaviour, IFieldGridView
{
    public static readonly int GridSizeUniform = Shader.PropertyToID("Vector2_41DA6417");

    private Renderer? mainRenderer;
    private Index2 gridViewDefaultSize = new(6, 6);
    private Vector3? editorScale;

    public Renderer? MainRenderer
    {
        get => mainRenderer;
        set => mainRenderer = value;
    }

    public Index2 GridViewDefaultSize
    {
        get => gridViewDefaultSize;
        set => gridViewDefaultSize = value;
    }

    public void Setup(Index2 size)
    {
        // The scale the scene gave the floor stands for the default cell count; every set-up starts again from it.
        var s = editorScale ??= Transform.LocalScale;
        Transform.LocalScale = new Vector3(
            s.X * size.x / gridViewDefaultSize.x,
            s.Y,
            s.Z * size.y / gridViewDefaultSize.y);
        mainRenderer?.Material?.SetVector(GridSizeUniform, new Vector4(size.x, size.y, 0f, 0f));
    }

    protected override void Awake()
    {
        base.Awake();
        editorScale ??= Transform.LocalScale;
    }
}
