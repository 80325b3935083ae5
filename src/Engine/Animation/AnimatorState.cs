using Zerin.Engine.Tweens;

namespace Zerin.Engine.Animation;

/// <summary>A state of an animator: what happens when it is entered and left, and a tween that plays while it lasts.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }

    public int NameHash { get; }

    internal Action? EnterAction { get; private set; }

    internal Action? ExitAction { get; private set; }

    internal Func<Tween>? MotionFactory { get; private set; }

    internal List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorState OnEnter(Action action)
    {
        EnterAction += action;
        return this;
    }

    public AnimatorState OnExit(Action action)
    {
        ExitAction += action;
        return this;
    }

    /// <summary>A tween made each time the state is entered; leaving the state kills it where it is.</summary>
    public AnimatorState WithMotion(Func<Tween> factory)
    {
        MotionFactory = factory;
        return this;
    }
}
