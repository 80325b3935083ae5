/*
 * Runs a plain board through two async sequences that Start hooks to the controller's streams:
 * entering the map scene runs Show, and an exit transition away from the map runs Hide. Both mark
 * an effect as playing in the EffectParameterContainer, wait for the fade's duration, clear the
 * mark and only then report to the controller. BackToTitle hides nothing itself: it asks for the
 * exit, and Hide runs when OnExitTransition reports one.
 */
using Game.Application;
using R3;
using Zerin.Engine;
using Zerin.Engine.Tasks;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Stands for the map screen until the map is drawn: it takes part in the screen handshake, fades in a plain board
/// with the map's name and goes back to the title on request.
/// </summary>
public sealed class MapScreenPlaceholder : BaseBehaviour
{
    public const string ShowKey = "Show";
    public const string HideKey = "Hide";

    public GameObject? View { get; set; }

    public IFade? Fader { get; set; }

    public GameController? Controller { get; set; }

    public ISePlayer? SePlayer { get; set; }

    /// <summary>
    /// Looked up again at each use, so a controller set after Start serves later calls, while the
    /// subscriptions stay with the one Start found.
    /// </summary>
    private GameController GameControllerOrScene => Controller ?? GameController.Instance;

    public void BackToTitle() => GameControllerOrScene.ExitGameSceneWithTransition(GameScene.Title);

    public async Task Show(GameScene gameScene)
    {
        var container = GameControllerOrScene.EffectParameterContainer;
        container.MarkAsEffectPlaying(this, ShowKey, true);
        View?.SetActive(true);
        Fader?.FadeIn(container.FadeInDuration);
        (SePlayer ?? Environment.Instance.SePlayer).Play(Sound.SoundNames.FadeIn);
        await FrameTasks.Delay(container.FadeInDuration, cancellationToken: DestroyCancellationToken);
        container.MarkAsEffectPlaying(this, ShowKey, false);
        GameControllerOrScene.EnteredGameScene(gameScene);
        Logger.Info("map screen shown");
    }

    public async Task Hide(GameScene nextScene)
    {
        var container = GameControllerOrScene.EffectParameterContainer;
        container.MarkAsEffectPlaying(this, HideKey, true);
        Fader?.FadeOut(container.FadeOutDuration);
        await FrameTasks.Delay(container.FadeOutDuration, cancellationToken: DestroyCancellationToken);
        (SePlayer ?? Environment.Instance.SePlayer).Play(Sound.SoundNames.FadeOut);
        View?.SetActive(false);
        // Leaves a frame between switching the board off and clearing the mark, so the next scene
        // is entered after that frame.
        await FrameTasks.NextFrame(DestroyCancellationToken);
        container.MarkAsEffectPlaying(this, HideKey, false);
        GameControllerOrScene.EnterGameSceneWithTransition(nextScene);
    }

    protected override void Start()
    {
        View?.SetActive(false);
        var controller = GameControllerOrScene;
        controller.OnMapSceneEntered.Subscribe(this, static (_, self) => self.Show(GameScene.Map).Forget()).AddTo(this);
        // Map to Title runs Hide(Title); Title to Puzzle is dropped by the filter.
        controller.OnExitTransition
            .Where(static pair => pair.Previous == GameScene.Map)
            .Subscribe(this, static (pair, self) => self.Hide(pair.Current).Forget())
            .AddTo(this);
    }
}
