using System.Numerics;
using Zerin.View;

namespace Game.View;

/// <summary>
/// A visible focus over a screen's button blocks for play without a mouse: the first arrow or Tab shows it, further
/// ones move it (arrows to the nearest block that way on screen, Tab and Shift+Tab in the screen's own order), Enter
/// presses the block it stands on. Hidden again when the screen is left or its block goes away.
/// </summary>
public sealed class ButtonFocus : BaseBehaviour
{
    private const float RingMargin = 0.09f;
    private const float RingBar = 0.06f;

    private readonly List<FocusTarget> usable = new();
    private GameObject? ring;
    private Transform[] bars = [];
    private FocusTarget? current;

    public GameScene Screen { get; set; }

    public GameController? Controller { get; set; }

    /// <summary>The blocks, in the order Tab walks them; asked afresh each time, so blocks added later count too.</summary>
    public Func<IReadOnlyList<FocusTarget>> Targets { get; set; } = static () => [];

    /// <summary>Something in front of the screen (a question, a page) that takes the keys instead.</summary>
    public Func<bool> Blocked { get; set; } = static () => false;

    /// <summary>Whether Left and Right move the focus; the map keeps them for scrolling.</summary>
    public bool HorizontalArrows { get; set; } = true;

    /// <summary>
    /// When true, the arrows and Enter belong to the screen until Tab shows the ring (the editor's arrows move its cell
    /// cursor); once it shows they move and press it as elsewhere.
    /// </summary>
    public bool ArrowsNeedRing { get; set; }

    /// <summary>The block the focus stands on; null while it is hidden.</summary>
    public FocusTarget? Focused => current;

    public bool IsShown => current is not null;

    protected override void Start()
    {
        base.Start();
        ring = Scene.CreateObject("FocusRing", Transform);
        var material = Shaders.CreateMaterial(AidLook.FocusColor, Shaders.Unlit);
        bars = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            bars[i] = SceneMeshes.Solid(Scene, "Bar" + i, ring.Transform, SceneMeshes.Cube, material, Vector3.Zero, Vector3.One).Transform;
        }
        ring.SetActive(false);
    }

    protected override void Update()
    {
        base.Update();
        var flow = Controller ?? GameController.Instance;
        if (!flow.TakesKeys(Screen) || Blocked())
        {
            if (!flow.TakesKeys(Screen))
            {
                Hide();
            }
            return;
        }
        usable.Clear();
        var targets = Targets();
        for (var t = 0; t < targets.Count; t++)
        {
            var target = targets[t];
            if (target.Usable())
            {
                usable.Add(target);
            }
        }
        // The targets are asked for afresh each frame: the focus follows its block, not the description of it.
        if (current is not null)
        {
            var i = IndexOf(current);
            if (i < 0)
            {
                Hide();
            }
            else
            {
                current = usable[i];
            }
        }
        if (!flow.EffectParameterContainer.IsAnyEffectPlaying())
        {
            ReadKeys();
        }
        Place();
    }

    private void ReadKeys()
    {
        if (Input.GetKeyDown(Key.Tab))
        {
            var back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
            MoveInOrder(back ? -1 : 1);
            return;
        }
        if (ArrowsNeedRing && current is null)
        {
            return;
        }
        foreach (var (key, step) in (ReadOnlySpan<(Key, Vector2)>)[(Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY), (Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX)])
        {
            if ((key == Key.Left || key == Key.Right) && !HorizontalArrows)
            {
                continue;
            }
            if (Input.GetKeyDown(key))
            {
                MoveTowards(step);
                return;
            }
        }
        if (Input.GetKeyDown(Key.Enter) && current is { } focused)
        {
            focused.Press();
        }
    }

    private void MoveInOrder(int step)
    {
        if (usable.Count == 0)
        {
            return;
        }
        if (current is null)
        {
            current = usable[0];
            return;
        }
        var i = IndexOf(current);
        current = usable[((i + step) % usable.Count + usable.Count) % usable.Count];
    }

    private void MoveTowards(Vector2 step)
    {
        if (usable.Count == 0)
        {
            return;
        }
        if (current is null)
        {
            current = usable[0];
            return;
        }
        var camera = Environment.Instance.MainCamera;
        if (camera is null)
        {
            MoveInOrder(step.X + step.Y > 0 ? 1 : -1);
            return;
        }
        var from = Screen3d.WorldPositionToScreenPos(current.Body.Position, camera);
        FocusTarget? best = null;
        var bestScore = float.MaxValue;
        foreach (var target in usable)
        {
            if (target.Body == current.Body)
            {
                continue;
            }
            var d = Screen3d.WorldPositionToScreenPos(target.Body.Position, camera) - from;
            var along = Vector2.Dot(d, step);
            if (along <= 1f)
            {
                continue;
            }
            var across = MathF.Abs((d.X * step.Y) - (d.Y * step.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                best = target;
                bestScore = score;
            }
        }
        if (best is not null)
        {
            current = best;
        }
    }

    // The ring hangs on the block's body, so it grows, sinks and goes with it.
    private void Place()
    {
        if (ring is null)
        {
            return;
        }
        if (current is not { } target)
        {
            ring.SetActive(false);
            return;
        }
        if (ring.Transform.Parent != target.Body)
        {
            ring.Transform.SetParent(target.Body, worldPositionStays: false);
            ring.Transform.LocalPosition = Vector3.Zero;
            ring.Transform.LocalRotation = Quaternion.Identity;
            ring.Transform.LocalScale = Vector3.One;
            var w = (target.Size.X / 2f) + RingMargin;
            var h = (target.Size.Y / 2f) + RingMargin;
            var depth = target.Size.Z + 0.04f;
            bars[0].LocalPosition = new Vector3(0f, h, 0f);
            bars[0].LocalScale = new Vector3((w * 2f) + RingBar, RingBar, depth);
            bars[1].LocalPosition = new Vector3(0f, -h, 0f);
            bars[1].LocalScale = new Vector3((w * 2f) + RingBar, RingBar, depth);
            bars[2].LocalPosition = new Vector3(-w, 0f, 0f);
            bars[2].LocalScale = new Vector3(RingBar, h * 2f, depth);
            bars[3].LocalPosition = new Vector3(w, 0f, 0f);
            bars[3].LocalScale = new Vector3(RingBar, h * 2f, depth);
        }
        ring.SetActive(true);
    }

    private int IndexOf(FocusTarget target)
    {
        for (var i = 0; i < usable.Count; i++)
        {
            if (usable[i].Body == target.Body)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Puts the focus away, as if no arrow or Tab had shown it.</summary>
    public void Hide()
    {
        current = null;
        if (ring is not null)
        {
            if (!ring.IsDestroyed && ring.Transform.Parent != Transform)
            {
                ring.Transform.SetParent(Transform, worldPositionStays: false);
            }
            ring.SetActive(false);
        }
    }
}
