/*
 * Runs the editor's search on small levels and checks how it can end: with a shortest line, with
 * no solution, with a hand bound that is too small, or cancelled. Each test builds its level by
 * name through LevelEditor, starts the search, waits for IsDone and then reads the outcome. The
 * search advances without the test driving it, so the wait has to come before the asserts.
 */
using Game.Domain;
using Game.Solver;
using Game.UseCase.Editor;
using Zerin.Logic;

namespace Cubeway.UseCase.Tests.Editor;

public sealed class EditorSolveTests
{
    /// <summary>
    /// SpinUntil returns false when this time runs out, so a search that hangs fails the test
    /// instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static TheoryData<string, string> Answers => new()
    {
        // The ball rolls from the start through the gap once the normal block is moved into it.
        { "gap", "clears in 1 hand: 2,0>2,1" },
        // A goal boxed in by stones: no hand reaches it.
        { "walled", "cannot be cleared" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_search_answers_the_optimum_and_its_line_or_that_there_is_none(string level, string answer)
    {
        using var solve = EditorSolve.Start(Level(level));

        Assert.True(SpinWait.SpinUntil(() => solve.IsDone, Patience));

        Assert.NotNull(solve.Result);
        Assert.Equal(answer, EditorSolve.Describe(solve.Result!));
    }

    [Fact]
    public void A_bound_too_small_answers_no_clear_within_it()
    {
        // The same level clears in 1 hand, so a bound of 0 must be reported as a bound that was
        // reached, not as a level that cannot be cleared.
        using var solve = EditorSolve.Start(Level("gap"), maxHands: 0);

        Assert.True(SpinWait.SpinUntil(() => solve.IsDone, Patience));

        Assert.Equal("no clear within 0 hands", EditorSolve.Describe(solve.Result!));
    }

    [Fact]
    public void A_cancelled_search_ends_without_an_answer()
    {
        using var solve = EditorSolve.Start(Level("wide"), maxHands: 40, maxStates: Search.MaxStates);
        solve.Cancel();

        Assert.True(SpinWait.SpinUntil(() => solve.IsDone, Patience));

        Assert.Null(solve.Result);
        Assert.True(solve.IsCancelled || solve.Error is OperationCanceledException);
    }

    private static LevelData Level(string name)
    {
        var editor = new LevelEditor();
        editor.Place(new Index2(1, 1), EditorKind.Start);
        editor.Place(new Index2(3, 1), EditorKind.Goal);
        switch (name)
        {
            case "gap":
                editor.Place(new Index2(2, 0), EditorKind.Normal);
                break;
            case "walled":
                editor.Place(new Index2(2, 1), EditorKind.Stone);
                editor.TurnTop(new Index2(2, 1), -6);
                break;
            case "wide":
                // The field starts at 4 by 4, so rows y=4 and y=5 exist only after this resize;
                // placing first would be refused.
                editor.Resize(new Index2(6, 6));
                for (var x = 0; x < 6; x++)
                {
                    editor.Place(new Index2(x, 4), EditorKind.Normal);
                    editor.Place(new Index2(x, 5), EditorKind.Normal);
                    editor.TurnTop(new Index2(x, 5), x);
                }
                break;
        }
        return editor.ToLevelData();
    }
}
