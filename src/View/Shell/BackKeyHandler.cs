using Zerin.View;

namespace Game.View;

/// <summary>
/// The back key (Escape): closes the innermost thing open (the quit question, the licence page, a title group);
/// on the title screen it then asks before quitting, on the map it goes back to the title, in a puzzle it is the menu's
/// back button.
/// </summary>
public sealed class BackKeyHandler : BaseBehaviour
{
    public Key BackKey { get; set; } = Key.Escape;

    public GameController? Controller { get; set; }

    public QuitDialog? QuitDialog { get; set; }

    public TitleInfoView? InfoView { get; set; }

    public TitleView? TitleView { get; set; }

    public MapUiView? MapUi { get; set; }

    /// <summary>The map's keys on its bonus blocks, which take Escape while their cursor shows.</summary>
    public MapKeyboard? MapKeys { get; set; }

    public ButtonBlock? PuzzleBackButton { get; set; }

    // Runs before the map's own key reading, so one press is handled once.
    public override int ExecutionOrder => -100;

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
                MapUi?.BackToTitle();
                break;
            case GameScene.Puzzle when PuzzleBackButton is { ButtonEnabled: true } button:
                button.OnPointerClick(new PointerEventData());
                break;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(BackKey) && !IsKeyTakenByScreen())
        {
            Back();
        }
    }

    // The puzzle menu reads the back key itself. The map's buttons do too, but this runs first and its way back to
    // the title disables them, so one press never goes back twice. On the map's bonus blocks Escape puts a carried
    // block back or leaves the blocks, and is not also the way back to the title.
    private bool IsKeyTakenByScreen()
    {
        if (QuitDialog is { IsShown: true } || InfoView is { IsShown: true })
        {
            return false;
        }
        return (Controller ?? GameController.Instance).GameScene switch
        {
            GameScene.Puzzle => true,
            GameScene.Map => MapKeys is { HoldsKeys: true },
            _ => false,
        };
    }
}
