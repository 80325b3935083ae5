using System.Numerics;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Constraints;

/// <summary>Keeps its object turned as its sources are (weighted blend of their world rotations), then turned by an offset.</summary>
public sealed class RotationConstraint : Constraint
{
    internal override bool HasFrameCallbacks => false;

    private readonly List<ConstraintSource> sources = new();

    /// <summary>Applied after the sources' rotation, in the sources' frame.</summary>
    public Quaternion RotationOffset { get; set; } = Quaternion.Identity;

    public int SourceCount => sources.Count;

    public void AddSource(ConstraintSource source) => sources.Add(source);

    public void SetSources(params ConstraintSource[] newSources)
    {
        sources.Clear();
        sources.AddRange(newSources);
    }

    public void ClearSources() => sources.Clear();

    public void PreserveOffset()
    {
        if (TryBlend(out var blended))
        {
            RotationOffset = Quaternion.Inverse(blended) * Transform.Rotation;
        }
    }

    protected override void Solve()
    {
        if (!TryBlend(out var blended))
        {
            return;
        }
        var target = blended * RotationOffset;
        Transform.Rotation = Weight >= 1f ? target : Quaternion.Slerp(Transform.Rotation, target, Weight);
    }

    private bool TryBlend(out Quaternion blended)
    {
        blended = Quaternion.Identity;
        var total = 0f;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Transform.IsDestroyed || s.Weight <= 0f)
            {
                continue;
            }
            total += s.Weight;
            // Running slerp: each source pulls the blend by its share of the weight seen so far.
            blended = total == s.Weight ? s.Transform.Rotation : Quaternion.Slerp(blended, s.Transform.Rotation, s.Weight / total);
        }
        return total > 0f;
    }
}
