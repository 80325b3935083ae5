/*
 * Turns analytics calls into plain text lines, appended in call order to one list, which a caller
 * can pass in to mix them with other recorded events or leave out to start empty.
 */
using Game.UseCase;

namespace Cubeway.Tests.Support;

/// <summary>An analytics use case that writes each call into a journal.</summary>
public sealed class RecordingAnalytics(List<string> journal) : IAnalytics
{
    public RecordingAnalytics()
        : this([])
    {
    }

    public List<string> Events => journal;

    public void LevelEntered(string levelId) => journal.Add("entered " + levelId);

    public void LevelCleared(string levelId, int hands) => journal.Add("cleared " + levelId + " in " + hands);

    public void LevelQuited(string levelId) => journal.Add("quited " + levelId);

    public void LevelRetried(string levelId) => journal.Add("retried " + levelId);
}
