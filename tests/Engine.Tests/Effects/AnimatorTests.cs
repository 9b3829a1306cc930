/*
 * Checks the animator as a store of named parameters that drives rules, tweens and a per-frame
 * controller. Setting a parameter only stores it and announces the change; rule callbacks run
 * later, when the host steps. An animator with nothing to do lets its step sleep, so much of the
 * checking is about what wakes it and what keeps it awake. Tween expectations come from the frame
 * rate and the duration, so changing either means recomputing them.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Effects;

public class AnimatorTests
{
    [Fact]
    public void Parameters_are_read_back_by_name_and_unset_ones_read_as_their_defaults()
    {
        var host = new HeadlessHost();
        var anim = host.World.Create("Main Camera").AddComponent<Animator>();
        var changes = new List<string>();
        anim.ParameterChanged += (_, name) => changes.Add(name);

        anim.SetBool("isCamera_Slot3", true);
        // Sets the value it already has, which must not raise the event again; the expected list
        // holds this name once.
        anim.SetBool("isCamera_Slot3", true);
        anim.SetInteger("GrowthStage", 2);
        anim.SetFloat("Speed", 0.5f);
        anim.SetTrigger("Open");

        Assert.True(anim.GetBool("isCamera_Slot3"));
        Assert.False(anim.GetBool("isCamera_Slot_Back"));
        Assert.Equal(2, anim.GetInteger("GrowthStage"));
        // Reading a name that was never set gives zero, just as an unset bool reads false, and
        // does not throw.
        Assert.Equal(0, anim.GetInteger("Other"));
        Assert.Equal(0.5f, anim.GetFloat("Speed"));
        Assert.True(anim.IsTriggerSet("Open"));
        Assert.Equal(new[] { "isCamera_Slot3", "GrowthStage", "Speed", "Open" }, changes);
    }

    [Fact]
    public void Rules_enter_and_exit_as_their_conditions_change_and_a_trigger_fires_once()
    {
        var host = new HeadlessHost();
        var anim = host.World.Create("Prop_7_Gramophone(Clone)").AddComponent<Animator>();
        var log = new List<string>();
        anim.WhenBool("Gramophone_Play", _ => log.Add("play"), _ => log.Add("stop"))
            .WhenInt("Stage", 3, _ => log.Add("stage3"))
            .OnTrigger("Pop", _ => log.Add("pop"));

        host.Step();
        Assert.Empty(log);                            // conditions start false: no exit at start

        anim.SetBool("Gramophone_Play", true);
        anim.SetTrigger("Pop");
        host.Step();
        // Nothing changes before this second step. If the trigger were not used up by the first
        // one, or if an entered rule ran again while its condition held, "pop" or "play" would
        // appear twice.
        host.Step();
        // Stage is set before the bool is cleared, yet "stop" is expected ahead of "stage3",
        // because the rules are visited in the order they were added and not in the order of the
        // changes.
        anim.SetInteger("Stage", 3);
        anim.SetBool("Gramophone_Play", false);
        host.Step();

        Assert.Equal(new[] { "play", "pop", "stop", "stage3" }, log);   // rules run in the order added
        Assert.False(anim.IsTriggerSet("Pop"));
    }

    /// <summary>Sets a parameter of an animator in its frame step, as game code does.</summary>
    sealed class Setter : Component
    {
        public Action? Act;
        protected internal override void Update()
        {
            Act?.Invoke();
            // Cleared so that the action runs in one frame only. An action that assigns Act itself
            // would lose that assignment here.
            Act = null;
        }
    }

    [Fact]
    public void An_idle_animator_sleeps_and_a_parameter_rule_tween_or_controller_brings_its_late_step_back_in_the_same_frame()
    {
        var host = new HeadlessHost(framesPerSecond: 50);
        var o = host.World.Create("Firefly");
        var setter = o.AddComponent<Setter>();
        var anim = o.AddComponent<Animator>();
        var log = new List<string>();
        // Lets the animator run and find itself idle, so that the checks below start from a
        // sleeping one.
        host.Step(2);
        Assert.True(anim.StepsAsleep);

        // A rule added, then its parameter set in a frame step: the rule enters in that frame.
        setter.Act = () => anim.WhenBool("Open", _ => log.Add("open"), _ => log.Add("close"));
        host.Step();
        host.Step();
        Assert.True(anim.StepsAsleep);
        setter.Act = () => anim.SetBool("Open", true);
        host.Step();
        Assert.Equal(new[] { "open" }, log);
        host.Step();
        Assert.True(anim.StepsAsleep);
        // The trigger is set before any rule listens for it. It stays set, so the rule added on
        // the next line still fires in the coming step.
        anim.SetTrigger("Pop");
        anim.OnTrigger("Pop", _ => log.Add("pop"));
        anim.SetBool("Open", false);
        host.Step();
        Assert.Equal(new[] { "open", "close", "pop" }, log);

        // A tween keeps it awake to its end.
        setter.Act = () => anim.TweenLocalScale(Vector3.One * 2, 0.1f, Ease.Linear);
        // At 50 frames per second 0.1 s is five frames, and the frame that starts the tween counts
        // as the first. Three frames cover 3/5 of the way from 1 to 2, which gives 1.6.
        host.Step(3);
        Assert.Equal(1.6f, o.Transform.LocalScale.X, 3);
        host.Step(3);
        Assert.Equal(2f, o.Transform.LocalScale.X, 4);
        Assert.True(anim.StepsAsleep);

        // A controller, or a rule reading more than the parameters, is looked at every frame.
        int controlled = 0;
        anim.Controller = _ => controlled++;
        host.Step(3);
        Assert.Equal(3, controlled);
        anim.Controller = null;
        host.Step(2);
        Assert.True(anim.StepsAsleep);
        bool outside = false;
        // The condition reads a captured variable, whose change tells the animator nothing. It can
        // only be noticed by looking each frame, which is why the animator is still awake at the
        // end.
        anim.When(_ => outside, _ => log.Add("outside"));
        host.Step(2);
        outside = true;
        host.Step();
        Assert.Equal("outside", log[^1]);
        Assert.False(anim.StepsAsleep);
    }

    [Fact]
    public void Tweens_move_to_their_target_over_their_time_and_a_new_one_replaces_the_old()
    {
        var host = new HeadlessHost(framesPerSecond: 60);
        var o = host.World.Create("Menu");
        var anim = o.AddComponent<Animator>();
        anim.WhenBool("isOpen", a => a.TweenLocalScale(Vector3.One * 2, 1f, Ease.Linear), a => a.TweenLocalScale(Vector3.One, 0.5f, Ease.Linear));

        anim.SetBool("isOpen", true);
        // Thirty frames at 60 per second are half of the one second tween, so the scale is half
        // way from 1 to 2.
        host.Step(30);
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 3);
        Assert.True(anim.IsTweening);

        host.Step(30);
        Assert.Equal(2f, o.Transform.LocalScale.X, 4);
        Assert.False(anim.IsTweening);

        anim.SetBool("isOpen", false);
        // The closing tween runs from 2 back to 1 in 0.5 s, so fifteen frames bring it half way.
        host.Step(15);
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 3);
        // A duration of zero applies the position at once, with no step needed. The scale tween
        // already under way is left alone and still reaches 1 below.
        anim.TweenLocalPosition(new Vector3(0, 3, 0), 0f);
        Assert.Equal(3f, o.Transform.LocalPosition.Y);
        host.Step(15);
        Assert.Equal(1f, o.Transform.LocalScale.X, 4);

        var group = o.AddComponent<CanvasGroup>();
        anim.TweenAlpha(0f, 0.5f);
        host.Step(30);
        Assert.Equal(0f, group.Alpha);
    }
}
