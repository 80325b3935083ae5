using System.Numerics;
using Zerin.Engine;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Places the editor's rows for the window's shape. They are built for a portrait window, above and below the field;
/// a wide window shows the field larger between them, so there the upper rows move to the left of the field and the
/// lower ones (palette and tools) to its right, where the window has room.
/// </summary>
public sealed class EditorLayout : BaseBehaviour
{
    /// <summary>Half the width of the rows as built, in the menu's units.</summary>
    public const float RowsHalfWidth = 1f;

    private const float Margin = 0.15f;

    private int arrangedWidth;
    private int arrangedHeight;

    /// <summary>The rows above the field: undo, redo, name and size, the level's line and its checks.</summary>
    public Transform? Upper { get; set; }

    /// <summary>The rows below the field: the answer, the solve's bar, the palette and the tools.</summary>
    public Transform? Lower { get; set; }

    /// <summary>How far in front of the camera the rows stand.</summary>
    public float Distance { get; set; } = 6f;

    public float FieldOfView { get; set; } = FieldLook.CameraFieldOfView;

    /// <summary>Whether the rows stand beside the field now.</summary>
    public bool Wide { get; private set; }

    public void Apply()
    {
        arrangedWidth = Screen.Width;
        arrangedHeight = Screen.Height;
        Wide = Screen.Aspect >= PuzzleMenuLayout.WideAspect;
        var halfWidth = MathF.Min(PuzzleMenuLayout.MostReach, Distance * MathF.Tan(FieldOfView * MathF.PI / 360f) * Screen.Aspect);
        var shift = Wide ? halfWidth - Margin - RowsHalfWidth : 0f;
        if (Upper is not null)
        {
            Upper.LocalPosition = new Vector3(-shift, 0f, 0f);
        }
        if (Lower is not null)
        {
            Lower.LocalPosition = new Vector3(shift, 0f, 0f);
        }
    }

    protected override void Start() => Apply();

    // A window can be resized or go full screen at any time.
    protected override void Update()
    {
        if (Screen.Width != arrangedWidth || Screen.Height != arrangedHeight)
        {
            Apply();
        }
    }
}
