/*
 * Checks the animator as a state machine that moves only when the headless host steps a frame.
 * Tests set parameters between steps, then compare the log written by the enter and exit
 * callbacks, the current state's name, or the scale a state's tween has reached. A parameter set
 * between steps takes effect in the next step's update.
 */
using System.Numerics;

namespace Zerin.Engine.Tests;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// A step of 1/64 second is exact in binary, so durations divide into whole frames without
    /// rounding: 0.25 seconds is 16 frames.
    /// </summary>
    private readonly HeadlessHost host = new(stepSeconds: 1d / 64d);
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    /// <summary>The button block's machine: hidden, shown, pressed, driven by "Shown" and "Pressing".</summary>
    private Animator ButtonAnimator(Transform node)
    {
        var animator = node.GameObject.AddComponent<Animator>();
        var hidden = animator.AddState("Hidden").OnEnter(() => log.Add("Hidden"));
        var shown = animator.AddState("Shown").OnEnter(() => log.Add("Shown"))
            .WithMotion(() => node.TweenLocalScale(Vector3.One, 0.25f).SetEase(Ease.Linear));
        var pressed = animator.AddState("Pressed").OnEnter(() => log.Add("Pressed")).OnExit(() => log.Add("left Pressed"));
        animator.AddTransition(hidden, shown).When("Shown", true);
        animator.AddTransition(shown, pressed).When("Pressing", true);
        animator.AddTransition(pressed, shown).When("Pressing", false);
        // This condition also holds while the machine is already in Hidden, since "Shown" starts
        // as false. The expected log has a single "Hidden" at the start, so the transition must
        // not enter its own target again.
        animator.AddAnyStateTransition(hidden).When("Shown", false);
        return animator;
    }

    [Fact]
    public void Boolean_parameters_drive_the_states_in_the_animators_update()
    {
        var node = new GameObject("button").Transform;
        node.LocalScale = Vector3.Zero;
        var animator = ButtonAnimator(node);
        host.Step();
        animator.SetBool("Shown", true);
        host.Step();
        animator.SetBool("Pressing", true);
        host.Step();
        animator.SetBool("Pressing", false);
        host.Step();
        animator.SetBool("Shown", false);
        host.Step();

        // On leaving Pressed, the exit callback runs before the enter callback of Shown.
        Assert.Equal(new[] { "Hidden", "Shown", "Pressed", "left Pressed", "Shown", "Hidden" }, log);
        Assert.Equal("Hidden", animator.CurrentStateName);
        Assert.True(animator.GetBool(Animator.StringToHash("Pressing")) == false);
    }

    [Fact]
    public void Leaving_a_state_stops_its_tween_where_it_is()
    {
        var node = new GameObject("button").Transform;
        node.LocalScale = Vector3.Zero;
        var animator = ButtonAnimator(node);
        animator.SetBool("Shown", true);
        host.Step(9);
        animator.SetBool("Shown", false);
        // Sixteen more frames are enough for the tween to finish if it were still running, and the
        // scale would then be 1 instead of 9/16.
        host.Step(16);

        // Shown was entered in the update of frame 1, so its tween ran 9 of its 16 frames; the machine went back to
        // Hidden in the update of frame 10, before that frame's tween step.
        VectorAssert.Near(new Vector3(0.5625f, 0.5625f, 0.5625f), node.LocalScale);
        Assert.Equal(0, host.Loop.Tweens.ActiveCount);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_resets()
    {
        var animator = new GameObject("a").AddComponent<Animator>();
        var idle = animator.AddState("Idle");
        var jump = animator.AddState("Jump").OnEnter(() => log.Add("Jump"));
        animator.AddTransition(idle, jump).WhenTrigger("Go");
        animator.AddTransition(jump, idle).AfterSeconds(0.0625f);
        animator.SetTrigger("Go");
        // The jump lasts 0.0625 seconds, or 4 frames, so ten steps leave time to return to Idle. A
        // trigger that stayed set would start a second jump, which the log would show.
        host.Step(10);

        Assert.Equal(new[] { "Jump" }, log);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("Go"));
    }

    [Fact]
    public void Ids_of_names_are_stable_and_distinct()
    {
        Assert.Equal(Animator.StringToHash("Shown"), Animator.StringToHash("Shown"));
        Assert.NotEqual(Animator.StringToHash("Shown"), Animator.StringToHash("Pressing"));
    }
}
