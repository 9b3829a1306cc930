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
        anim.SetBool("isCamera_Slot3", true);
        anim.SetInteger("GrowthStage", 2);
        anim.SetFloat("Speed", 0.5f);
        anim.SetTrigger("Open");

        Assert.True(anim.GetBool("isCamera_Slot3"));
        Assert.False(anim.GetBool("isCamera_Slot_Back"));
        Assert.Equal(2, anim.GetInteger("GrowthStage"));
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
        host.Step();
        anim.SetInteger("Stage", 3);
        anim.SetBool("Gramophone_Play", false);
        host.Step();

        Assert.Equal(new[] { "play", "pop", "stop", "stage3" }, log);   // rules run in the order added
        Assert.False(anim.IsTriggerSet("Pop"));
    }

    [Fact]
    public void Tweens_move_to_their_target_over_their_time_and_a_new_one_replaces_the_old()
    {
        var host = new HeadlessHost(framesPerSecond: 60);
        var o = host.World.Create("Menu");
        var anim = o.AddComponent<Animator>();
        anim.WhenBool("isOpen", a => a.TweenLocalScale(Vector3.One * 2, 1f, Ease.Linear), a => a.TweenLocalScale(Vector3.One, 0.5f, Ease.Linear));

        anim.SetBool("isOpen", true);
        host.Step(30);
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 3);
        Assert.True(anim.IsTweening);

        host.Step(30);
        Assert.Equal(2f, o.Transform.LocalScale.X, 4);
        Assert.False(anim.IsTweening);

        anim.SetBool("isOpen", false);
        host.Step(15);
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 3);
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
