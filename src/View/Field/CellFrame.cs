using System.Numerics;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// A bright square frame laid round one cell of a field: the keyboard's cursor, or the cell a dragged column lands in.
/// It is placed through the node the field's pieces stand in, where a view position of the field is a local one.
/// </summary>
public sealed class CellFrame : BaseBehaviour
{
    // A little wider than a cell, so the frame shows round a column standing on it.
    private const float Reach = 0.56f;
    private const float Bar = 0.07f;
    private const float Thickness = 0.03f;

    /// <summary>The cell framed now; null while the frame is hidden.</summary>
    public Index3? FramedCell { get; private set; }

    public GameObject? View { get; set; }

    /// <summary>Builds a frame of <paramref name="colour"/>, hidden, under <paramref name="parent"/>.</summary>
    public static CellFrame Build(Scene scene, string name, Transform? parent, Color colour)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject(name, parent);
        var frame = root.AddComponent<CellFrame>();
        var view = scene.CreateObject("Bars", root.Transform);
        var material = Shaders.CreateMaterial(colour, Shaders.Unlit);
        var length = (Reach * 2f) + Bar;
        SceneMeshes.Solid(scene, "Near", view.Transform, SceneMeshes.Cube, material, new Vector3(0f, 0f, -Reach), new Vector3(length, Thickness, Bar));
        SceneMeshes.Solid(scene, "Far", view.Transform, SceneMeshes.Cube, material, new Vector3(0f, 0f, Reach), new Vector3(length, Thickness, Bar));
        SceneMeshes.Solid(scene, "Left", view.Transform, SceneMeshes.Cube, material, new Vector3(-Reach, 0f, 0f), new Vector3(Bar, Thickness, length));
        SceneMeshes.Solid(scene, "Right", view.Transform, SceneMeshes.Cube, material, new Vector3(Reach, 0f, 0f), new Vector3(Bar, Thickness, length));
        frame.View = view;
        view.SetActive(false);
        return frame;
    }

    /// <summary>
    /// Frames <paramref name="cell"/> of <paramref name="grid"/> at the bottom of its layer <c>cell.z</c> (0 is the
    /// floor, a column's height its top), under <paramref name="fieldParent"/>, the node the field's pieces stand in.
    /// </summary>
    public void Show(IFieldGrid grid, Transform? fieldParent, Index3 cell)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var at = grid.GetViewPosFromGridPos(new Vec3(cell.x + 0.5, cell.y + 0.5, cell.z));
        var size = grid.BlockViewSize;
        // Placed in the world rather than hung under the field, which a new level or map may replace.
        var local = new Vector3((float)at.x, (float)at.y + 0.02f, (float)at.z);
        Transform.Position = fieldParent?.TransformPoint(local) ?? local;
        Transform.LocalScale = new Vector3((float)size.x, 1f, (float)size.y);
        FramedCell = cell;
        View?.SetActive(true);
    }

    public void Hide()
    {
        FramedCell = null;
        View?.SetActive(false);
    }
}
