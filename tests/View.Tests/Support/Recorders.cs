/*
 * Recording doubles for the title and vibration services: a call only appends its method's name to
 * that object's Calls list, so a test can check order and repeats, e.g. Short, Short, Long gives
 * three entries.
 */
using Game.UseCase;
using Zerin.Platforms;

namespace Game.View.Tests.Support;

internal sealed class RecordingTitle : ITitle
{
    public List<string> Calls { get; } = new();

    public void GameStart() => Calls.Add(nameof(GameStart));

    public void GotoStore() => Calls.Add(nameof(GotoStore));

    public void ShowMoreGames() => Calls.Add(nameof(ShowMoreGames));

    public void ShowPrivacyPolicy() => Calls.Add(nameof(ShowPrivacyPolicy));

    public void ShowTermsOfPolicy() => Calls.Add(nameof(ShowTermsOfPolicy));
}

internal sealed class RecordingVibrate : IVibrate
{
    public List<string> Calls { get; } = new();

    public void Short() => Calls.Add(nameof(Short));

    public void Middle() => Calls.Add(nameof(Middle));

    public void Long() => Calls.Add(nameof(Long));
}
