using Zerin.Engine;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The back key (Escape): closes the innermost thing open (the quit question, the licence page, a title group);
/// on the title screen it then asks before quitting, on the map it goes back to the title.
/// </summary>
public sealed class BackKeyHandler : BaseBehaviour
{
    public Key BackKey { get; set; } = Key.Escape;

    public GameController? Controller { get; set; }

    public QuitDialog? QuitDialog { get; set; }

    public TitleInfoView? InfoView { get; set; }

    public TitleView? TitleView { get; set; }

    public MapScreenPlaceholder? MapScreen { get; set; }

    public void Back()
    {
        var controller = Controller ?? GameController.Instance;
        if (QuitDialog is { IsShown: true })
        {
            QuitDialog.Hide();
            return;
        }
        if (InfoView is { IsShown: true })
        {
            InfoView.Hide();
            return;
        }
        // A screen still moving in or out finishes first.
        if (controller.EffectParameterContainer.IsAnyEffectPlaying())
        {
            return;
        }
        switch (controller.GameScene)
        {
            case GameScene.Title when TitleView is not null && (TitleView.IsSettingsGroupOpen || TitleView.IsInfoGroupOpen):
                TitleView.ShowSettingsButtons(false);
                TitleView.ShowInfoButtons(false);
                break;
            case GameScene.Title:
                QuitDialog?.Show();
                break;
            case GameScene.Map:
                MapScreen?.BackToTitle();
                break;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(BackKey))
        {
            Back();
        }
    }
}
