using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Constraints;

/// <summary>Keeps its object at the weighted mean of its sources' world positions plus a world offset.</summary>
public sealed class PositionConstraint : Constraint
{
    internal override bool HasFrameCallbacks => false;

    private readonly List<ConstraintSource> sources = new();

    public Vector3 TranslationOffset { get; set; }

    public int SourceCount => sources.Count;

    public void AddSource(ConstraintSource source) => sources.Add(source);

    public void SetSources(params ConstraintSource[] newSources)
    {
        sources.Clear();
        sources.AddRange(newSources);
    }

    public void ClearSources() => sources.Clear();

    public ConstraintSource GetSource(int index) => sources[index];

    /// <summary>Takes the current distance from the sources as the offset, so that switching on does not move the object.</summary>
    public void PreserveOffset()
    {
        if (TryMean(out var mean))
        {
            TranslationOffset = Transform.Position - mean;
        }
    }

    protected override void Solve()
    {
        if (!TryMean(out var mean))
        {
            return;
        }
        var target = mean + TranslationOffset;
        Transform.Position = Weight >= 1f ? target : Vector3.Lerp(Transform.Position, target, Weight);
    }

    private bool TryMean(out Vector3 mean)
    {
        mean = Vector3.Zero;
        var total = 0f;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Transform.IsDestroyed || s.Weight <= 0f)
            {
                continue;
            }
            mean += s.Transform.Position * s.Weight;
            total += s.Weight;
        }
        if (total <= 0f)
        {
            return false;
        }
        mean /= total;
        return true;
    }
}
