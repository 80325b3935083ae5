/*
 * Separates the title buttons from Title, which answers each call with an event.
 */
namespace Game.UseCase;

/// <summary>The title screen's buttons.</summary>
public interface ITitle
{
    void GameStart();

    void GotoStore();

    void ShowMoreGames();

    void ShowPrivacyPolicy();

    void ShowTermsOfPolicy();
}
