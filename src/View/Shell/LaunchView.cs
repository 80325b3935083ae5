using R3;
using Zerin.View;

namespace Game.View;

/// <summary>The launch screen: a logo over the scene, faded away when start-up asks for the next screen.</summary>
public sealed class LaunchView : BaseBehaviour
{
    public const string ShowKey = "Show";
    public const string HideKey = "Hide";

    public GameObject? View { get; set; }

    /// <summary>Its object is destroyed once the logo has faded.</summary>
    public ScreenCanvas? Canvas { get; set; }

    public ScreenImage? Logo { get; set; }

    /// <summary>The game's name under the logo; it fades with it.</summary>
    public ScreenText? Caption { get; set; }

    public IFade? Fader { get; set; }

    public float LogoHideDuration { get; set; } = 0.5f;

    public GameController? Controller { get; set; }

    public EffectParameterContainer EffectParameterContainer => GameControllerOrScene.EffectParameterContainer;

    public float ExitDuration => EffectParameterContainer.ScreenExitDuration;

    private GameController GameControllerOrScene => Controller ?? GameController.Instance;

    public void Show(GameScene gameScene)
    {
        var container = EffectParameterContainer;
        container.MarkAsEffectPlaying(this, ShowKey, true);
        Fader?.FadeOut(0.01f);
        View?.SetActive(true);
        SetLogoAlpha(1f);
        container.MarkAsEffectPlaying(this, ShowKey, false);
        GameControllerOrScene.EnteredGameScene(gameScene);
    }

    public void Hide(GameScene nextScene)
    {
        var container = EffectParameterContainer;
        container.MarkAsEffectPlaying(this, HideKey, true);
        Fader?.FadeOut(0.01f);
        Tween.Value(1f, 0f, LogoHideDuration, SetLogoAlpha).OnComplete(() =>
        {
            if (Canvas is not null && !Canvas.IsDestroyed)
            {
                GameObject.Destroy(Canvas.GameObject);
            }
            container.MarkAsEffectPlaying(this, HideKey, false);
            GameControllerOrScene.EnterGameSceneWithTransition(nextScene);
        });
    }

    protected override void Awake()
    {
        // Subscribed at creation, so a request made before the first frame is not missed.
        GameControllerOrScene.OnExitTransition
            .Where(static pair => pair.Previous == GameScene.Launch)
            .Subscribe(pair => Hide(pair.Current))
            .AddTo(this);
    }

    private void SetLogoAlpha(float a)
    {
        if (Logo is not null && !Logo.IsDestroyed)
        {
            Logo.Color = Logo.Color.WithA(a);
        }
        if (Caption is not null && !Caption.IsDestroyed)
        {
            Caption.Color = Caption.Color.WithA(a);
        }
    }
}
