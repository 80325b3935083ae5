using System.Numerics;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Keeps a screen's world objects (a field's root with its blocks, ball and labels, the title's diorama) in view only
/// while that screen is current. The screens share the scene's origin, so the others are moved far out of every
/// camera's reach rather than deactivated: their views go on animating and their effects still end.
/// </summary>
public sealed class ScreenVisibility : BaseBehaviour
{
    /// <summary>Where the objects of the screens not shown wait, beyond every camera's far plane.</summary>
    public static readonly Vector3 AwayOffset = new(0f, -10000f, 0f);

    private readonly Dictionary<GameObject, Vector3> homes = new();

    public GameScene Screen { get; set; }

    public IReadOnlyList<GameObject> Targets { get; set; } = [];

    /// <summary>Objects switched off, not moved, while the screen is not current: lights, which reach everything wherever they stand.</summary>
    public IReadOnlyList<GameObject> SwitchedTargets { get; set; } = [];

    /// <summary>The screen controller: the one given, else the scene's.</summary>
    public GameController? Controller { get; set; }

    public bool IsShown(GameObject target) => !homes.TryGetValue(target, out var home) || target.Transform.Position == home;

    public void Apply(GameScene current)
    {
        var on = current == Screen;
        foreach (var target in Targets)
        {
            if (target.IsDestroyed)
            {
                continue;
            }
            if (!homes.TryGetValue(target, out var home))
            {
                home = target.Transform.Position;
                homes[target] = home;
            }
            target.Transform.Position = on ? home : home + AwayOffset;
        }
        foreach (var target in SwitchedTargets)
        {
            if (!target.IsDestroyed)
            {
                target.SetActive(on);
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        (Controller ?? GameController.Instance).OnGameSceneChanged.Subscribe(this, static (scene, self) => self.Apply(scene)).AddTo(this);
    }
}
