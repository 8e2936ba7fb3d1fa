/*
 * Builds a small two-state controller and checks two effects of sharing and reuse in animators.
 * One test clones a template twice and shows that flags set on one clone reach neither the other
 * nor the controller; the other replaces the animated child between two entries of a state. Flags
 * take effect when the host steps, so each change is followed by a frame before the result is
 * read.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Animation;

/// <summary>Animators share their controller's flag defaults until they set one, and find their targets again on each entry.</summary>
public class AnimatorReuseTests
{
    /// <summary>
    /// The transition without a source state is the only way into Hit. The two states scale
    /// "Visual" to 1 and 2, so the child's scale tells which one last animated it.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("test-hit").Flag("hit").Flag("on", defaultValue: true);
        c.State("Idle").With(new AnimTrack(AnimProperty.Scale, "Visual").Key(0, 1, 1));
        c.State("Hit").With(new AnimTrack(AnimProperty.Scale, "Visual").Key(0, 2, 2));
        c.Transition(null, "Hit", canEnterSelf: true).When("hit", true);
        c.Transition("Hit", "Idle").When("hit", false);
        return c;
    }

    [Fact]
    public void Setting_a_flag_on_one_clone_leaves_the_controller_and_the_other_clones_alone()
    {
        var host = new HeadlessHost();
        host.Load(_ => { });
        var controller = Controller();
        var template = new SceneObject("enemy");
        template.CreateChild("Visual");
        template.AddComponent<Animator>().Controller = controller;
        var a = host.Game.Instantiate(template, default).GetComponent<Animator>()!;
        var b = host.Game.Instantiate(template, default).GetComponent<Animator>()!;

        a.SetBool("hit", true);
        a.SetBool("on", false);
        // Setting a flag the controller never declared is ignored, and reading it gives false.
        a.SetBool("unknown", true);
        host.Step(1);

        Assert.True(a.GetBool("hit"));
        Assert.False(a.GetBool("on"));
        Assert.False(a.GetBool("unknown"));
        Assert.False(b.GetBool("hit"));
        Assert.True(b.GetBool("on"));
        Assert.False(controller.Flags["hit"]);
        Assert.True(controller.Flags["on"]);
        Assert.Equal("Hit", a.CurrentState);
        Assert.Equal("Idle", b.CurrentState);
    }

    [Fact]
    public void A_state_entered_again_animates_the_child_that_has_the_name_now()
    {
        var host = new HeadlessHost();
        SceneObject enemy = null!;
        Animator anim = null!;
        host.Load(scene =>
        {
            enemy = scene.CreateObject("enemy");
            scene.CreateObject("Visual", enemy);
            anim = enemy.AddComponent<Animator>();
            anim.Controller = Controller();
        });
        host.Step(1);
        anim.SetBool("hit", true);
        host.Step(1);
        Assert.Equal(new Vector3(2, 2, 1), enemy.FindChild("Visual")!.Transform.LocalScale);

        // Hit has to be left first, so that raising the flag later is a new entry, and the old
        // child has to be gone before its namesake is created.
        anim.SetBool("hit", false);
        host.Step(1);
        host.Game.Destroy(enemy.FindChild("Visual")!);
        host.Step(1);
        var replacement = host.Scene.CreateObject("Visual", enemy);
        anim.SetBool("hit", true);
        host.Step(1);
        Assert.Equal("Hit", anim.CurrentState);
        // The new child reaches scale 2, so the track was bound to it on this entry and not to the
        // destroyed child found on the first.
        Assert.Equal(new Vector3(2, 2, 1), replacement.Transform.LocalScale);
    }
}
