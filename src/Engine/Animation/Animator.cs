/*
 * Runs a state machine whose current state, time in that state and parameter values decide each
 * move. The setup methods build states and transitions, and the setters write into one table keyed
 * by name hash. Each update enters the default state if there is none yet, or else advances the
 * state's time, then looks for a transition, clears the triggers it used and enters its target.
 * Play skips that search and goes straight to the same entering step, which ends the old state,
 * resets the time, starts the new state's motion and tells subscribers.
 */
using R3;
using Zerin.Engine.Loop;
using Zerin.Engine.Scenes;
using Zerin.Engine.Tweens;

namespace Zerin.Engine.Animation;

/// <summary>
/// A state machine driven by named parameters (booleans, triggers, numbers). Once a frame, in its update, it takes
/// the first transition from the current state (or from any state) whose conditions hold.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed class Animator : Component
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyStateTransitions = new();
    /// <summary>
    /// Every kind is stored as a float, with booleans and triggers as 0 or 1. An integer beyond
    /// 16777216 can therefore lose precision: 16777217 reads back as 16777216.
    /// </summary>
    private readonly Dictionary<int, (AnimatorParameterType Type, float Value)> parameters = new();
    private readonly Subject<AnimatorState> subjectStateEntered = new();
    private AnimatorState? defaultState;
    private Tween motion;
    /// <summary>
    /// Back to zero on every entry, even into the same state, because exit times are measured from
    /// it.
    /// </summary>
    private double stateTime;

    public AnimatorState? CurrentState { get; private set; }

    public string CurrentStateName => CurrentState?.Name ?? string.Empty;

    /// <summary>Seconds of scaled game time since the current state was entered.</summary>
    public double StateTime => stateTime;

    public Observable<AnimatorState> OnStateEntered => subjectStateEntered;

    /// <summary>The stable id of a parameter or state name.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 code units: stable across runs, unlike string.GetHashCode.
        unchecked
        {
            // The offset basis is larger than int.MaxValue, so the cast wraps to -2128831035 and
            // needs the unchecked block, as do the overflowing products below.
            var hash = (int)2166136261;
            foreach (var ch in name)
            {
                hash = (hash ^ ch) * 16777619;
            }
            return hash;
        }
    }

    /// <summary>Adds a state; the first one added is the default, entered on the animator's first update.</summary>
    public AnimatorState AddState(string name)
    {
        var state = new AnimatorState(name);
        states.Add(state);
        defaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        // Names are not checked for duplicates when added, so the earliest state with a given name
        // is the one found.
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].Name == name)
            {
                return states[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Read by the update only while no state is current, so a later call does not move a running
    /// animator.
    /// </summary>
    public void SetDefaultState(AnimatorState state) => defaultState = state;

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        var transition = new AnimatorTransition(from, to);
        // The order of adding is the priority: the search takes the first transition that holds.
        from.Transitions.Add(transition);
        return transition;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var transition = new AnimatorTransition(null, to);
        anyStateTransitions.Add(transition);
        return transition;
    }

    /// <summary>
    /// Declaring a name again replaces both its kind and its current value.
    /// </summary>
    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f) =>
        parameters[StringToHash(name)] = (type, defaultValue);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value) => Set(id, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => parameters.TryGetValue(id, out var p) && p.Value != 0f;

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>
    /// Stays set across frames until a transition that tests it is taken or ResetTrigger clears it.
    /// </summary>
    public void SetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 0f);

    public void SetFloat(string name, float value) => Set(StringToHash(name), AnimatorParameterType.Float, value);

    public float GetFloat(string name) => parameters.TryGetValue(StringToHash(name), out var p) ? p.Value : 0f;

    public void SetInteger(string name, int value) => Set(StringToHash(name), AnimatorParameterType.Int, value);

    /// <summary>
    /// The cast drops the fraction, so a parameter holding 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => parameters.TryGetValue(StringToHash(name), out var p) ? (int)p.Value : 0;

    /// <summary>Enters a state at once, whatever the transitions say.</summary>
    public void Play(string stateName)
    {
        // An unknown name throws before anything changes, so the current state carries on.
        var state = FindState(stateName) ?? throw new ArgumentException("The animator has no state " + stateName + ".", nameof(stateName));
        Enter(state);
    }

    protected override void Update()
    {
        if (CurrentState is null)
        {
            if (defaultState is null)
            {
                return;
            }
            // Entering leaves the state time at zero, and the search below still runs in this same
            // update, so the default state can be left at once.
            Enter(defaultState);
        }
        else
        {
            stateTime += Time.DeltaTime;
        }
        // Searched once per update, so a chain from A through B to C needs two updates even if
        // both transitions already hold.
        var transition = FindTransition();
        if (transition is not null)
        {
            // Cleared before entering, so that a trigger set again by an exit or enter action
            // survives for the next search.
            ConsumeTriggers(transition);
            Enter(transition.To);
        }
    }

    protected override void OnDestroy()
    {
        motion.Kill();
        subjectStateEntered.Dispose();
    }

    private void Set(int id, AnimatorParameterType type, float value)
    {
        // A parameter set before it is declared takes the kind of its first use.
        var kind = parameters.TryGetValue(id, out var existing) ? existing.Type : type;
        // The declared kind wins over the setter's: SetBool on a declared trigger leaves it a
        // trigger, which a transition will still consume.
        parameters[id] = (kind, value);
    }

    private AnimatorTransition? FindTransition()
    {
        // Transitions from any state come first, so they outrank the current state's own.
        for (var i = 0; i < anyStateTransitions.Count; i++)
        {
            var t = anyStateTransitions[i];
            // Without the self check, a boolean that stays true would re-enter its target every
            // frame and keep resetting the state time.
            if ((t.CanTransitionToSelf || t.To != CurrentState) && Holds(t))
            {
                return t;
            }
        }
        var own = CurrentState!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Holds(own[i]))
            {
                return own[i];
            }
        }
        return null;
    }

    private bool Holds(AnimatorTransition transition)
    {
        // The small slack absorbs rounding. An exit time of 0.1f widens to about 0.1000000015,
        // which a state time of 0.1 would otherwise miss.
        if (transition.ExitTime is { } exit && stateTime + 1e-6 < exit)
        {
            return false;
        }
        var conditions = transition.Conditions;
        if (conditions.Count == 0 && transition.ExitTime is null)
        {
            // A transition with neither conditions nor exit time would fire every frame.
            return false;
        }
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            // A parameter that was never set counts as zero, so IfNot holds for it, and so does
            // Less with a positive threshold.
            var value = parameters.TryGetValue(c.ParameterId, out var p) ? p.Value : 0f;
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > c.Threshold,
                AnimatorConditionMode.Less => value < c.Threshold,
                AnimatorConditionMode.Equals => value == c.Threshold,
                _ => value != c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            // The stored kind decides, not the condition's mode, since booleans and triggers are
            // both tested with If and a boolean must keep its value.
            if (parameters.TryGetValue(conditions[i].ParameterId, out var p) && p.Type == AnimatorParameterType.Trigger)
            {
                parameters[conditions[i].ParameterId] = (p.Type, 0f);
            }
        }
    }

    private void Enter(AnimatorState state)
    {
        if (CurrentState is not null)
        {
            motion.Kill();
            // Runs while CurrentState is still the state being left, and after its motion has been
            // killed.
            CurrentState.ExitAction?.Invoke();
        }
        // State and time are set before the enter action, so that action already sees the new
        // state at time zero.
        CurrentState = state;
        stateTime = 0d;
        state.EnterAction?.Invoke();
        if (state.MotionFactory is not null)
        {
            motion = state.MotionFactory().SetLink(GameObject);
        }
        // Comes last, so subscribers are told after the enter action has run and the motion has
        // been made.
        subjectStateEntered.OnNext(state);
    }
}
