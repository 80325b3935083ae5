namespace Zerin.Engine.Animation;

/// <summary>A way from one state (or from any state) to another, taken when all its conditions hold.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The state the transition leaves; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>When set, the transition waits until the state has run this many seconds.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For a transition from any state: whether it may re-enter the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorTransition When(string parameter, bool value) =>
        AddCondition(new AnimatorCondition(Animator.StringToHash(parameter), value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot));

    public AnimatorTransition WhenTrigger(string trigger) =>
        AddCondition(new AnimatorCondition(Animator.StringToHash(trigger), AnimatorConditionMode.If));

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold) =>
        AddCondition(new AnimatorCondition(Animator.StringToHash(parameter), mode, threshold));

    public AnimatorTransition AddCondition(AnimatorCondition condition)
    {
        conditions.Add(condition);
        return this;
    }

    public AnimatorTransition AfterSeconds(float seconds)
    {
        ExitTime = seconds;
        return this;
    }
}
