using R3;
using Zerin.Engine;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Keeps a screen's world objects (a field's root with its blocks, its lights, its buttons) active only while that
/// screen is current, so the screens that share the scene's origin never show through one another.
/// </summary>
public sealed class ScreenVisibility : BaseBehaviour
{
    public GameScene Screen { get; set; }

    public IReadOnlyList<GameObject> Targets { get; set; } = [];

    /// <summary>The screen controller: the one given, else the scene's.</summary>
    public GameController? Controller { get; set; }

    /// <summary>Moves the field's two lighting set-ups under its root, so they go with the field's screen.</summary>
    public static void KeepLightsWithField(FieldScene field)
    {
        ArgumentNullException.ThrowIfNull(field);
        field.StandardRendering.Transform.SetParent(field.Root.Transform, worldPositionStays: true);
        field.LightweightRendering.Transform.SetParent(field.Root.Transform, worldPositionStays: true);
    }

    public void Apply(GameScene current)
    {
        var on = current == Screen;
        foreach (var target in Targets)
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
