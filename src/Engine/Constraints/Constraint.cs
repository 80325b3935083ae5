using Zerin.Engine.Scenes;

namespace Zerin.Engine.Constraints;

/// <summary>A component that places its object from other objects once a frame, after every late update.</summary>
public abstract class Constraint : Component
{
    /// <summary>Whether the constraint acts; an inactive one keeps its settings and leaves the object alone.</summary>
    public bool ConstraintActive { get; set; } = true;

    /// <summary>How much of the constrained value replaces the object's own, from 0 to 1.</summary>
    public float Weight { get; set; } = 1f;

    internal void Apply()
    {
        if (ConstraintActive && Weight > 0f)
        {
            Solve();
        }
    }

    protected abstract void Solve();
}
