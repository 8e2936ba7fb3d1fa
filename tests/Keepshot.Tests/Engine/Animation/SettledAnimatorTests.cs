/*
 * Runs two identical enemies side by side through a scripted disturbance and checks that skipping
 * settled animation steps never shows in the result. One rig is left to skip; the other gets an
 * unrelated flag set before every step, which keeps it stepping in full. Each row of Scripts names
 * a case that Act applies to both rigs before a given frame; the host then steps once and Pose
 * turns each rig into a string. The strings are compared after the run, and the SettledSteps
 * counters then prove that one rig did skip and the other did not.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Animation;

/// <summary>
/// An animator whose state holds its last pose skips its step; it must pose, switch and count time exactly as one that
/// steps in full every frame (kept so here by setting a flag its controller does not know, which changes nothing).
/// </summary>
public class SettledAnimatorTests
{
    /// <summary>
    /// Idle holds still, Hit plays 0.2 seconds and falls back to Idle by itself, so a rig can
    /// settle, be disturbed and settle again.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("settle-test").Flag("hit");
        // Single keys at time 0 give Idle a constant pose for each property the scripts push.
        // Alpha and colour aim at different objects, so the two tracks do not write the same
        // sprite colour.
        c.State("Idle")
            .With(new AnimTrack(AnimProperty.Scale, "Visual").Key(0, 1, 1))
            .With(new AnimTrack(AnimProperty.Alpha, "Visual").Key(0, 0.5f))
            .With(new AnimTrack(AnimProperty.Color, "Label").Key(0, new Color(0.2f, 0.4f, 0.6f, 1f)))
            .With(new AnimTrack(AnimProperty.Rotation).Key(0, 0f));
        // Hit moves Visual to 0.5, 0.25 and Idle has no position track, so Pose also covers a
        // property that only the state before was driving.
        c.State("Hit")
            .With(new AnimTrack(AnimProperty.Scale, "Visual").Key(0, 1.2f, 0.8f).Key(0.1f, 0.9f, 1.1f).Key(0.2f, 1, 1))
            .With(new AnimTrack(AnimProperty.LocalPosition, "Visual").Key(0, 0, 0).Key(0.2f, 0.5f, 0.25f));
        c.State("Spin", loop: true).With(new AnimTrack(AnimProperty.Rotation).Key(0, 0f).Key(0.3f, 90f));
        // The null source lets Hit start from Idle, and canEnterSelf lets it start again from
        // itself for as long as the flag is up.
        c.Transition(null, "Hit", canEnterSelf: true).When("hit", true);
        c.Transition("Hit", "Idle", afterFinish: true);
        return c;
    }

    private sealed class Rig
    {
        public SceneObject Root = null!, Visual = null!, Label = null!;
        public Animator Anim = null!;
        public SpriteRenderer Sprite = null!;
        public SpriteRenderer LabelSprite = null!;
    }

    /// <summary>
    /// The child names must equal the target names in the tracks, "Visual" and "Label". A track
    /// without a target drives the root, which is why the rotation scripts and Pose look at Root.
    /// </summary>
    private static Rig Build(Scene scene, AnimatorController controller)
    {
        var rig = new Rig { Root = scene.CreateObject("enemy") };
        rig.Visual = scene.CreateObject("Visual", rig.Root);
        rig.Label = scene.CreateObject("Label", rig.Root);
        rig.Sprite = rig.Visual.AddComponent<SpriteRenderer>();
        rig.LabelSprite = rig.Label.AddComponent<SpriteRenderer>();
        rig.Anim = rig.Root.AddComponent<Animator>();
        rig.Anim.Controller = controller;
        return rig;
    }

    /// <summary>
    /// Joins all that must agree into one string. The transform versions are in it so that a
    /// differing number of writes shows even where the values end up equal; StateTime and rotation
    /// use the round-trip format so that no digit is lost. Without a CanvasGroup the last part is
    /// empty.
    /// </summary>
    private static string Pose(Rig r) =>
        $"{r.Anim.CurrentState} {r.Anim.StateTime:R} {r.Anim.StatesEntered} {r.Visual.Transform.LocalScale} {r.Visual.Transform.LocalPosition} " +
        $"{r.Root.Transform.LocalRotation:R} {r.Sprite.Color} {r.LabelSprite.Color} {r.Visual.Transform.Version} {r.Root.Transform.Version} " +
        $"{r.Visual.GetComponent<CanvasGroup>()?.Alpha}";

    /// <summary>
    /// Each name except "wait" has a case in Act. A name without one does nothing there, so a
    /// misspelled entry would quietly run as a second "wait".
    /// </summary>
    public static TheoryData<string> Scripts => new()
    {
        "wait",
        "scale-pushed",
        "alpha-pushed",
        "color-pushed",
        "rotation-pushed",
        "hit-then-wait",
        "hit-while-settled",
        "controller-swapped",
        "restarted",
        "disabled-while-pushed",
        "target-destroyed",
        "spin",
        "opacity-gains-a-group",
        "opacity-group-pushed",
    };

    /// <summary>What happens before frame f of the script (both rigs get the same).</summary>
    private static void Act(string script, int f, Rig r, AnimatorController other)
    {
        // Stacked labels each keep their own frame guard: the flag goes up before frame 2 in one
        // script and before frames 10 and 30 in the other. On frames that match no guard nothing
        // happens.
        switch (script)
        {
            // Idle keys this scale at 1, 1, so the pushed 3, 3 differs from the held pose. The
            // second push at frame 9 tests that the rig notices again after it has had time to
            // settle once more.
            case "scale-pushed" when f is 5 or 9:
                r.Visual.Transform.LocalScale = new Vector3(3, 3, 1);
                break;
            case "alpha-pushed" when f == 6:
                r.Sprite.Color = r.Sprite.Color.WithAlpha(1f);
                break;
            case "alpha-pushed" when f == 8:
                // Minus zero compares equal to zero but is not the same bits: the animator writes it back.
                r.Sprite.Color = r.Sprite.Color.WithAlpha(-0f);
                break;
            case "color-pushed" when f == 7:
                r.LabelSprite.Color = Color.Red;
                break;
            case "rotation-pushed" when f == 4:
                r.Root.Transform.LocalRotation = 45f;
                break;
            case "hit-then-wait" when f == 2:
            case "hit-while-settled" when f is 10 or 30:
                r.Anim.SetBool("hit", true);
                break;
            // The flag is lowered one frame after it was raised, so it is up for a single step.
            // Left up, it would let Hit enter itself again and the rig would not come to rest.
            case "hit-then-wait" when f == 3:
            case "hit-while-settled" when f is 11 or 31:
                r.Anim.SetBool("hit", false);
                break;
            case "controller-swapped" when f == 6:
                r.Anim.Controller = other;
                break;
            case "restarted" when f == 12:
                r.Anim.Restart();
                break;
            // The scale is changed while the animator is off and stays so for frames 5 to 8; the
            // animator comes back before frame 9 and meets a pose it did not write.
            case "disabled-while-pushed" when f == 5:
                r.Anim.Enabled = false;
                r.Visual.Transform.LocalScale = new Vector3(2, 2, 1);
                break;
            case "disabled-while-pushed" when f == 9:
                r.Anim.Enabled = true;
                break;
            // The tracks lose their target here, while Rig keeps its reference, so Pose goes on
            // reading the destroyed object for the rest of the run.
            case "target-destroyed" when f == 6:
                r.Root.Game!.Destroy(r.Visual);
                break;
            case "opacity-gains-a-group" when f == 10:
            case "opacity-group-pushed" when f == 2:
                // An opacity of its own now comes first: the animator's opacity goes to it, not to the tint.
                r.Visual.AddComponent<CanvasGroup>().Alpha = 0.9f;
                r.Sprite.Color = r.Sprite.Color.WithAlpha(0.25f);
                break;
            // By now the group has held the animated opacity for many frames, so this pushes the
            // group itself, where the alpha script pushes the tint.
            case "opacity-group-pushed" when f == 20:
                r.Visual.GetComponent<CanvasGroup>()!.Alpha = 1f;
                break;
            case "spin" when f == 3:
                r.Anim.Controller = other;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_settled_animator_poses_as_one_stepped_in_full(string script)
    {
        var host = new HeadlessHost();
        var controller = Controller();
        var spin = new AnimatorController("spin-only");
        spin.State("Spin", loop: true).With(new AnimTrack(AnimProperty.Rotation).Key(0, 0f).Key(0.3f, 90f));
        spin.State("Rest").With(new AnimTrack(AnimProperty.Scale, "Visual").Key(0, 0.5f, 0.5f));
        if (script == "controller-swapped") spin.DefaultState = "Rest";
        Rig skipping = null!, full = null!;
        host.Load(scene =>
        {
            // Both rigs share one controller object and one scene, while flags are set through
            // each rig's own Animator. That keeps the extra flag on the full rig from reaching the
            // skipping one.
            skipping = Build(scene, controller);
            full = Build(scene, controller);
        });
        var poses = new List<(string Skipping, string Full)>();
        // The last scripted act comes before frame 31, so 60 frames leave 28 more for the rig to
        // settle again.
        for (int f = 0; f < 60; f++)
        {
            Act(script, f, skipping, spin);
            Act(script, f, full, spin);
            // This must come before the step in every frame, because a single frame without it
            // could let the reference rig skip as well. The zero check on its SettledSteps below
            // would catch that.
            full.Anim.SetBool("not-a-flag", true);
            host.Step(1);
            poses.Add((Pose(skipping), Pose(full)));
        }
        for (int f = 0; f < poses.Count; f++) Assert.True(poses[f].Skipping == poses[f].Full, $"frame {f}: {poses[f].Skipping} vs {poses[f].Full}");
        // Two rigs that both stood still would agree on every frame, so the reference has to
        // change between its first two frames.
        Assert.NotEqual(poses[1].Full, poses[0].Full);
        // The group was added at 0.9 and the tint set to 0.25. Ending at 0.5 and 0.25 shows that
        // the alpha key reached the group and left the tint alone, which equal poses by themselves
        // would not prove.
        if (script == "opacity-gains-a-group")
        {
            Assert.Equal(0.5f, skipping.Visual.GetComponent<CanvasGroup>()!.Alpha);
            Assert.Equal(0.25f, skipping.Sprite.Color.A);
        }
        // The comparison is worth something only if the reference skipped nothing and the other
        // rig skipped often, hence more than 20 of the 60 steps. In "spin" the swap comes before
        // frame 3, so only frames 0 to 2 can settle and the count stays below 6.
        Assert.Equal(0, full.Anim.SettledSteps);
        // A looping state never settles (the swapped-in controller's first state loops).
        if (script is not ("spin" or "controller-swapped")) Assert.True(skipping.Anim.SettledSteps > 20, $"{skipping.Anim.SettledSteps} steps skipped");
        else Assert.True(skipping.Anim.SettledSteps < 6, $"{skipping.Anim.SettledSteps} steps skipped");
    }
}
