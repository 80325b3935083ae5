using Game.UseCase;
using Zerin.View;

namespace Game.View;

/// <summary>The launch screen built on its own, ready to be shown while the rest of the scene is built behind it.</summary>
public sealed class LaunchStage
{
    private GameSceneParts? parts;

    internal LaunchStage(Scene scene, GameSceneOptions options, Settings settings, GameController controller, EffectParameterContainer effects, MaterialFade fader, PositionConstraint positionConstraint, RotationConstraint rotationConstraint, LaunchView launch)
    {
        Scene = scene;
        Options = options;
        Settings = settings;
        Controller = controller;
        Effects = effects;
        Fader = fader;
        PositionConstraint = positionConstraint;
        RotationConstraint = rotationConstraint;
        Launch = launch;
    }

    public Scene Scene { get; }

    public GameController Controller { get; }

    public EffectParameterContainer Effects { get; }

    public LaunchView Launch { get; }

    internal GameSceneOptions Options { get; }

    internal Settings Settings { get; }

    internal MaterialFade Fader { get; }

    internal PositionConstraint PositionConstraint { get; }

    internal RotationConstraint RotationConstraint { get; }

    /// <summary>Builds every other screen, the sound players and the start-up routine; once only.</summary>
    public GameSceneParts BuildRest() =>
        parts is null ? parts = GameSceneBuilder.BuildRest(this) : throw new InvalidOperationException("The rest of the scene has been built already.");
}
