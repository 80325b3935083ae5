using Game.UseCase;
using R3;

namespace Game.View;

/// <summary>
/// Points the field's hooks at the shell: sounds to its sound-effect player, the camera to the environment's main
/// camera, the screen flow to the game controller, the map field and its level choice to the map use case.
/// </summary>
public static class FieldShellHook
{
    /// <summary>Attaches the field to the shell of <paramref name="parts"/>; the returned handle detaches the streams.</summary>
    public static IDisposable Attach(GameSceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var se = parts.SePlayer;
        var controller = parts.Controller;
        var environment = parts.Environment;
        FieldEnvironment.PlaySe = name => se.Play(name);
        FieldEnvironment.EffectParameterContainer = parts.Effects;
        FieldEnvironment.MainCamera = () => environment.IsDestroyed ? Camera.Main : environment.MainCamera;
        FieldEnvironment.IsMapScene = () => !controller.IsDestroyed && controller.GameScene == GameScene.Map;
        FieldEnvironment.MapField = () => Map.Instance.MapField;
        var links = new CompositeDisposable
        {
            controller.OnMapSceneEntered.Subscribe(_ => FieldEnvironment.MapSceneEntered.OnNext(Unit.Default)),
            controller.OnTitleSceneEntered.Subscribe(_ => FieldEnvironment.TitleSceneEntered.OnNext(Unit.Default)),
            Map.Instance.OnLevelSelected.Subscribe(_ => FieldEnvironment.LevelSelected.OnNext(Unit.Default)),
        };
        return links;
    }
}
