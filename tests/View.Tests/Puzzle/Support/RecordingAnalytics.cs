/*
 * Turns each call into one line of text in call order: a verb, the level id and, for a clear, the
 * hands, so LevelCleared("bridge", 2) adds "cleared bridge 2".
 */
using Game.UseCase;

namespace Game.View.Tests;

/// <summary>Writes every analytics event into a list.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();

    public void LevelEntered(string levelId) => Events.Add("entered " + levelId);

    public void LevelCleared(string levelId, int hands) => Events.Add("cleared " + levelId + " " + hands);

    public void LevelQuited(string levelId) => Events.Add("quited " + levelId);

    public void LevelRetried(string levelId) => Events.Add("retried " + levelId);
}
