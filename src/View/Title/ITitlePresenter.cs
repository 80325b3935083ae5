/*
 * Lets the title screen report each request as a parameterless call, so the implementer has to
 * look up any current state itself.
 */
namespace Game.View;

/// <summary>What the title screen's buttons ask for.</summary>
public interface ITitlePresenter : IUseCasePresenter
{
    void GameStart();

    void OpenLevelEditor();

    void GotoStore();

    void ShowMoreGames();

    void ShowPrivacyPolicy();

    void ShowTermsOfPolicy();

    void ToggleVibration();

    void ToggleSound();

    void ToggleGraphic();

    void ToggleMusic();

    void ToggleEffects();

    void ToggleKindMarks();
}
