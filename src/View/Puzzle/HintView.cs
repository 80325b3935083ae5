using System.Numerics;
using Game.Domain;
using Game.Solver;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Shows a hand on the field as a hint shows it: the column to move outlined, a ghost of it on the cell it goes to and
/// marks on the floor along the way it must be dragged; for a run, the run button pulsing.
/// </summary>
/// <remarks>The view hangs under the field's root, so its pieces stand at the view positions of the field's grid.</remarks>
public sealed class HintView : BaseBehaviour
{
    // The ghost breathes so it is not taken for a block standing there.
    private const float GhostPulseAmount = 0.35f;

    // How far the run button's colour goes towards the hint's at the top of its pulse.
    private const float RunHighlight = 0.8f;

    private readonly List<MeshRenderer> ghosts = new();
    private readonly List<GameObject> marks = new();
    private readonly List<BlockCubeView> outlined = new();
    private readonly List<Index3> ghostCells = new();
    private readonly List<Index2> wayCells = new();
    private MaterialPropertyBlock? ghostBlock;
    private PlayableFieldPresenter? presenter;
    private Transform? pulsing;
    private float time;

    /// <summary>The translucent material of the ghost and of the marks.</summary>
    public Material? GhostMaterial { get; set; }

    /// <summary>The button that pulses for a hint to run.</summary>
    public ButtonBlock? RunButton { get; set; }

    public float PulseSeconds { get; set; } = 0.9f;

    public float RunPulseScale { get; set; } = 1.2f;

    /// <summary>The hand shown, if any.</summary>
    public Hand? ShownHand { get; private set; }

    /// <summary>The cells the ghost stands in.</summary>
    public IReadOnlyList<Index3> GhostCells => ghostCells;

    /// <summary>The floor cells marked on the way, the target last.</summary>
    public IReadOnlyList<Index2> WayCells => wayCells;

    public bool IsPulsingRun => pulsing is not null;

    /// <summary>Shows <paramref name="hand"/> on the field of <paramref name="fieldPresenter"/>, in place of anything shown before.</summary>
    public void Show(PlayableFieldPresenter fieldPresenter, Hand hand)
    {
        ArgumentNullException.ThrowIfNull(fieldPresenter);
        Hide();
        presenter = fieldPresenter;
        ShownHand = hand;
        time = 0f;
        if (hand.IsRun)
        {
            pulsing = RunButton?.RootView?.Transform;
            RunButton?.SetHighlight(FieldLook.HintColor, RunHighlight);
            return;
        }
        var field = fieldPresenter.Domain;
        var grid = fieldPresenter.FieldGrid;
        var column = fieldPresenter.GetBlocksWhere(b => b.FieldIndex.x == hand.From.x && b.FieldIndex.y == hand.From.y)
            .OrderBy(static b => b.Domain.FieldIndex.z)
            .ToList();
        foreach (var block in column)
        {
            if (block.ViewObject.GetComponent<BlockCubeView>() is { } view)
            {
                view.SetHinted(true);
                outlined.Add(view);
            }
            var at = new Index3(hand.To.x, hand.To.y, block.Domain.FieldIndex.z);
            var ghost = Ghost(ghostCells.Count);
            ghost.GetComponent<MeshFilter>()!.Mesh = (block.ViewObject.GetComponent<BlockCubeView>()?.MeshFilter?.Mesh) ?? SceneMeshes.Cube;
            var node = ghost.Transform.Parent!;
            node.LocalPosition = grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(at)).ToVector3();
            node.Rotation = block.ViewObject.Transform.Rotation;
            node.GameObject.SetActive(true);
            ghostCells.Add(at);
        }
        // The floor a finger crosses, as the drag must go: every cell from the column's own to the target.
        wayCells.AddRange(FingerWay.Shortest(field, hand.From, hand.To));
        for (var i = 0; i < wayCells.Count; i++)
        {
            var mark = Mark(i);
            var cell = wayCells[i];
            var last = i == wayCells.Count - 1;
            mark.Transform.LocalPosition = grid.GetViewPosFromGridPos(new Vec3(cell.x + 0.5, cell.y + 0.5, 0.02)).ToVector3();
            mark.Transform.LocalScale = last ? new Vector3(0.9f, 0.03f, 0.9f) : new Vector3(0.3f, 0.03f, 0.3f);
            mark.SetActive(true);
        }
    }

    public void Hide()
    {
        foreach (var view in outlined)
        {
            if (!view.IsDestroyed)
            {
                view.SetHinted(false);
            }
        }
        outlined.Clear();
        foreach (var ghost in ghosts)
        {
            if (!ghost.IsDestroyed)
            {
                ghost.Transform.Parent?.GameObject.SetActive(false);
            }
        }
        foreach (var mark in marks)
        {
            if (!mark.IsDestroyed)
            {
                mark.SetActive(false);
            }
        }
        ghostCells.Clear();
        wayCells.Clear();
        if (pulsing is { IsDestroyed: false })
        {
            pulsing.LocalScale = Vector3.One;
            RunButton?.SetHighlight(FieldLook.HintColor, 0f);
        }
        pulsing = null;
        ShownHand = null;
        presenter = null;
    }

    protected override void Update()
    {
        base.Update();
        if (ShownHand is null)
        {
            return;
        }
        if (presenter is null || presenter.IsDestroyed)
        {
            // The field it was shown on has gone.
            Hide();
            return;
        }
        time += Zerin.Engine.Loop.Time.DeltaTime;
        var wave = 0.5f - (0.5f * MathF.Cos(2f * MathF.PI * time / PulseSeconds));
        if (pulsing is not null)
        {
            pulsing.LocalScale = new Vector3(1f + ((RunPulseScale - 1f) * wave));
            RunButton?.SetHighlight(FieldLook.HintColor, RunHighlight * (0.5f + (0.5f * wave)));
        }
        if (ghosts.Count > 0)
        {
            ghostBlock ??= new MaterialPropertyBlock();
            ghostBlock.SetFloat(BlockCubeView.AlphaId, FieldLook.HintGhostAlpha * (1f - (GhostPulseAmount * wave)));
            foreach (var ghost in ghosts)
            {
                ghost.SetPropertyBlock(ghostBlock);
            }
        }
    }

    protected override void OnDestroy()
    {
        Hide();
        base.OnDestroy();
    }

    private MeshRenderer Ghost(int index)
    {
        if (index < ghosts.Count)
        {
            return ghosts[index];
        }
        var node = Scene.CreateObject("HintGhost", Transform);
        var mesh = Scene.CreateObject("GhostCube", node.Transform);
        // The block meshes are two units across, as the block's own cube is drawn at half scale.
        mesh.Transform.LocalScale = new Vector3(0.5f);
        mesh.AddComponent<MeshFilter>();
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = GhostMaterial;
        ghosts.Add(renderer);
        return renderer;
    }

    private GameObject Mark(int index)
    {
        if (index < marks.Count)
        {
            return marks[index];
        }
        var mark = SceneMeshes.Solid(Scene, "HintMark", Transform, SceneMeshes.Cube, GhostMaterial!, Vector3.Zero, Vector3.One);
        marks.Add(mark);
        return mark;
    }
}
