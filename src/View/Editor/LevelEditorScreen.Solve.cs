using System.Globalization;
using Game.Solver;
using Game.UseCase.Editor;

namespace Game.View;

public sealed partial class LevelEditorScreen
{
    private EditorSolve? solving;
    private EditorLevel? solvedLevel;

    /// <summary>The bar that grows with the search's progress, and its frame.</summary>
    public Transform? ProgressBar { get; set; }

    public GameObject? ProgressFrame { get; set; }

    /// <summary>Whether a search runs now.</summary>
    public bool IsSolving => solving is not null;

    /// <summary>The line the last solve found, while the level it was found for stands.</summary>
    public IReadOnlyList<Hand>? SolvedLine { get; private set; }

    /// <summary>
    /// Asks the solver for the level's fewest hands on a thread of its own; the answer comes up under the field and its
    /// optimum becomes the level's hand target.
    /// </summary>
    public void Solve()
    {
        if (solving is not null)
        {
            return;
        }
        if (model.Problems.Count > 0)
        {
            message = "fix the checks first: only a level that keeps them can be solved";
            RefreshTexts();
            return;
        }
        solvedLevel = model.Current;
        SolvedLine = null;
        solving = EditorSolve.Start(model.ToLevelData());
        ProgressFrame?.SetActive(true);
        UpdateSolve();
    }

    private void UpdateSolve()
    {
        if (solving is not { } job)
        {
            return;
        }
        if (!job.IsDone)
        {
            if (ProgressBar is not null)
            {
                var scale = ProgressBar.LocalScale;
                ProgressBar.LocalScale = scale with { X = (float)Math.Max(0.02, job.Fraction) * ProgressWidth };
            }
            message = string.Format(CultureInfo.InvariantCulture, "solving: {0:N0} positions searched, {1} hands reached", job.Positions, job.HandsReached);
            RefreshTexts();
            return;
        }
        solving = null;
        job.Dispose();
        ProgressFrame?.SetActive(false);
        if (job.Result is { } result)
        {
            message = EditorSolve.Describe(result);
            // The answer belongs to the level it was asked for: one edited meanwhile keeps no target from it.
            if (result.Solved && ReferenceEquals(model.Current, solvedLevel))
            {
                model.SetMinHand(result.Hands);
                SolvedLine = result.Solution;
            }
            else if (!ReferenceEquals(model.Current, solvedLevel))
            {
                message += " (for the level before the last edits)";
            }
        }
        else if (job.Error is { } error)
        {
            message = "the solver failed: " + error.Message;
        }
        RefreshTexts();
    }

    private void CancelSolve()
    {
        solving?.Dispose();
        solving = null;
        ProgressFrame?.SetActive(false);
    }

    public const float ProgressWidth = 1.6f;
}
