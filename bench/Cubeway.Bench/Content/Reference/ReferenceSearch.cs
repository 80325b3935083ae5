/*
 * Finds a shortest line of hands by a breadth-first walk from the model's initial state, one depth
 * at a time. A position is its node number: keys, parents and moves are parallel lists that grow
 * together, while visited keeps a key from being stored twice. Each node is rebuilt from its key,
 * its hands are played, and new positions are appended as the next depth. A clear ends the walk by
 * following parents back to the root.
 */
using System.Diagnostics;
using Game.Domain;
using Game.Solver;

namespace Cubeway.Bench.Content.Reference;

/// <summary>
/// The search as it stood before it was made allocation-free and parallel: byte-array keys in a hash set, a new
/// state a tried hand. Kept unchanged so that the solver figures measure the search against it in the same run.
/// </summary>
internal static class ReferenceSearch
{
    public const int DefaultMaxHands = 40;
    public const long DefaultMaxStates = 4_000_000;

    public static SolveResult Solve(ILevelData level, bool hasRunButton, int maxHands = DefaultMaxHands, long maxStates = DefaultMaxStates) =>
        Solve(new ReferenceModel(level, hasRunButton), maxHands, maxStates);

    public static SolveResult Solve(ReferenceModel model, int maxHands = DefaultMaxHands, long maxStates = DefaultMaxStates)
    {
        var clock = Stopwatch.StartNew();
        var rootKey = model.Initial.Key();
        var visited = new HashSet<byte[]>(ReferenceKeyComparer.Instance) { rootKey };
        var keys = new List<byte[]> { rootKey };
        // The root's parent of -1 ends the walk back; its default hand only keeps the lists
        // aligned.
        var parents = new List<int> { -1 };
        var moves = new List<Hand> { default };
        var frontierStart = 0;
        long tried = 0;
        for (var depth = 0; depth < maxHands; depth++)
        {
            // Fixed before the loop appends anything, so positions found at this depth wait for
            // the next one.
            var frontierEnd = keys.Count;
            // An empty frontier means the last depth stored nothing new, so no clear can be
            // reached.
            if (frontierStart == frontierEnd)
            {
                return new SolveResult(null, depth, keys.Count, true, false, clock.Elapsed) { HandsTried = tried };
            }

            for (var node = frontierStart; node < frontierEnd; node++)
            {
                var state = ReferenceState.FromKey(keys[node], model.CellCount);
                foreach (var hand in model.Hands(state))
                {
                    tried++;
                    var next = model.PlayListed(state, hand);
                    if (next.Outcome is Outcome.GameOver or Outcome.Broken)
                    {
                        continue;
                    }

                    // Shallower depths are already finished, so the first clear met has the fewest
                    // hands.
                    if (next.Outcome == Outcome.Clear)
                    {
                        var path = new List<Hand> { hand };
                        // Stops at the root before its placeholder hand is added; hands come out
                        // last to first, hence the reversal.
                        for (var n = node; parents[n] >= 0; n = parents[n])
                        {
                            path.Add(moves[n]);
                        }

                        path.Reverse();
                        return new SolveResult(path, depth + 1, keys.Count, false, false, clock.Elapsed) { HandsTried = tried };
                    }

                    var key = next.Key();
                    if (visited.Add(key))
                    {
                        keys.Add(key);
                        parents.Add(node);
                        moves.Add(hand);
                        if (keys.Count >= maxStates)
                        {
                            return new SolveResult(null, depth, keys.Count, false, true, clock.Elapsed) { HandsTried = tried };
                        }
                    }
                }
            }

            frontierStart = frontierEnd;
        }

        return new SolveResult(null, maxHands, keys.Count, false, false, clock.Elapsed) { HandsTried = tried };
    }
}
