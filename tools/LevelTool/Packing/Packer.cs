/*
 * Checks level content, proves each level clearable and serialises the outcome. Prepare runs
 * first: it validates the whole set, then solves each level, compares the result with the author's
 * claim and replays it on the playable field, throwing ContentException at the first level that
 * fails. Build then writes the levels, the map and the map records that Prepare produced, without
 * checking them again.
 */
using Cubeway.LevelTool.Checking;
using Cubeway.LevelTool.Sources;
using Game.Domain;
using Game.Levels;
using Game.Solver;
using Master;

namespace Cubeway.LevelTool.Packing;

/// <summary>Turns checked and solved content into the bytes of the master data file.</summary>
public static class Packer
{
    public static readonly string MasterFile = Path.Combine("src", "Game", "Resources", "MasterData", "master.bytes");

    /// <summary>Checks, solves and replays every level of the map; the content must be sound before anything is built.</summary>
    public static IReadOnlyList<PackedLevel> Prepare(ContentSet content, int maxHands = Search.DefaultMaxHands, Action<PackedLevel>? progress = null)
    {
        var problems = ContentChecker.Check(content);
        if (problems.Count > 0)
        {
            throw new ContentException(problems);
        }

        var packed = new List<PackedLevel>();
        string? previous = null;
        // Levels and map entries are paired by index, so both lists must run in the same order.
        for (var i = 0; i < content.Levels.Count; i++)
        {
            var source = content.Levels[i];
            var entry = content.Map.Entries[i];
            var result = Search.Solve(source.Level, entry.HasRunButton, maxHands);
            if (!result.Solved)
            {
                throw new ContentException(new ContentProblem(source.File, 0, 0, Unsolved(result)));
            }

            // A MinHand of 0 makes no claim and is skipped; a positive one must equal the solver's
            // count exactly.
            if (source.MinHand > 0 && source.MinHand != result.Hands)
            {
                throw new ContentException(new ContentProblem(
                    source.File, 0, 0, $"the level says minhand {source.MinHand}, but the fewest hands that clear it are {result.Hands}"));
            }

            // The solver's answer is confirmed on the real field with the same run button setting.
            // A failed replay gives -1, which cannot match the hand count.
            var replayed = Replay(source.Level, entry.HasRunButton, result.Solution!);
            if (replayed != result.Hands)
            {
                throw new ContentException(new ContentProblem(
                    source.File, 0, 0, $"the solver's {result.Hands} hands ({Hand.Format(result.Solution!)}) do not clear the level on the playable field"));
            }

            // Links each record to the level before it in map order; the first gets null. That is
            // why previous changes only after the record is made.
            var record = new MapLevelData(source.Level.Id, previous, entry.Need, entry.Clear, result.Hands, entry.ClearMinHand, entry.ViewType);
            var level = new PackedLevel(source, entry, result, record);
            packed.Add(level);
            progress?.Invoke(level);
            previous = source.Level.Id;
        }

        return packed;
    }

    public static byte[] Build(ContentSet content, IReadOnlyList<PackedLevel> levels)
    {
        // The records go in twice, inside the map and as entries of their own, both from the same
        // list so they agree.
        var map = new MapData(content.Map.Id, content.Map.Name, levels.Select(l => l.Record));
        return new DatabaseBuilder()
            .Append(levels.Select(l => l.Source.Level))
            .Append([map])
            .Append(levels.Select(l => l.Record))
            .Build();
    }

    /// <summary>The hands after which the playable field reports the clear, or -1 when the hands do not clear it.</summary>
    public static int Replay(ILevelData level, bool hasRunButton, IReadOnlyList<Hand> hands)
    {
        using var play = new RealPlay(level, hasRunButton);
        // ApplyAll must come first, because the outcome and hand counts are read from the state it
        // leaves behind.
        return play.ApplyAll(hands) && play.Outcome == Outcome.Clear && play.Recorder.LastClearHands == play.Field.Hands ? play.Field.Hands : -1;
    }

    /// <summary>
    /// Meant for unsolved results. Exhausted is tested first as it alone rules out a clear at any
    /// depth; the others only report how far the search got.
    /// </summary>
    public static string Unsolved(SolveResult result) =>
        result.Exhausted ? "the level cannot be cleared: every position reachable from the start was searched"
        : result.StoppedByStateLimit ? $"no clear found within {result.SearchedDepth} hands before the search reached {result.States} positions"
        : $"the level cannot be cleared within {result.SearchedDepth} hands";
}
