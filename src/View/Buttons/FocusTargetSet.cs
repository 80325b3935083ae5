using System.Numerics;

namespace Game.View;

/// <summary>
/// The focus targets of a screen's buttons, asked for every frame: each button keeps its target while its body and
/// size stay, so a frame that asks makes none.
/// </summary>
public sealed class FocusTargetSet
{
    private readonly List<FocusTarget> targets = new();
    private readonly Dictionary<object, FocusTarget> kept = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<FocusTarget> Targets => targets;

    public void Clear() => targets.Clear();

    /// <summary>Adds the target kept for <paramref name="button"/> if it still stands on this body at this size.</summary>
    public bool AddKept(object button, Transform body, Vector3 size)
    {
        if (kept.TryGetValue(button, out var target) && target.Body == body && target.Size == size)
        {
            targets.Add(target);
            return true;
        }
        return false;
    }

    public void Add(object button, FocusTarget target)
    {
        kept[button] = target;
        targets.Add(target);
    }
}
