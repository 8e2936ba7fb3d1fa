/*
 * Checks the timing of panel and effect helpers: opening and closing through an animator flag,
 * delayed destruction, clearing a flag on state entry, freezing an animator, and fitting the
 * camera viewport. Load builds the scene and already runs the components' creation step, so an
 * assertion straight after it sees the state before any stepped frame. Step then advances time,
 * and frame counts are chosen to fall on or safely past a delay.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Presentation;

[Collection(GameCollection.Name)]
public class PanelTests
{
    /// <summary>
    /// Two states driven by one flag: Closed holds scale 0, Open grows from 0 to 1 in 0.2 s. A test
    /// passes the flag's default as the opposite of what it expects from the manager, so a match
    /// can't come from the default.
    /// </summary>
    private static AnimatorController OpenClose(bool openByDefault)
    {
        var c = new AnimatorController("panel").Flag(PanelFlags.IsOpen, openByDefault);
        c.State("Closed").With(new AnimTrack(AnimProperty.Scale).Key(0, 0, 0));
        c.State("Open").With(new AnimTrack(AnimProperty.Scale).Key(0, 0, 0).Key(0.2f, 1, 1));
        c.Transition("Closed", "Open").When(PanelFlags.IsOpen, true);
        c.Transition("Open", "Closed").When(PanelFlags.IsOpen, false);
        return c;
    }

    [Fact]
    public void A_manager_not_open_on_start_closes_its_element_in_the_frame_it_is_created()
    {
        var host = new HeadlessHost();
        Animator anim = null!;
        host.Load(s =>
        {
            var o = s.CreateObject("panel");
            anim = o.AddComponent<Animator>();
            anim.Controller = OpenClose(openByDefault: true);
            o.AddComponent<AnimationManager>();
        });
        // No frame has been stepped yet, so the flag was cleared during creation.
        Assert.False(anim.GetBool(PanelFlags.IsOpen));
    }

    [Fact]
    public void A_manager_open_on_start_opens_one_frame_after_creation_at_the_earliest()
    {
        var host = new HeadlessHost();
        Animator anim = null!;
        host.Load(s =>
        {
            var o = s.CreateObject("panel");
            anim = o.AddComponent<Animator>();
            anim.Controller = OpenClose(openByDefault: false);
            var m = o.AddComponent<AnimationManager>();
            m.isOpenOnStart = true;
            // Even a zero wait doesn't open the panel at once; the flag is still false after Load
            // and turns true in the next frame.
            m.waitingTimeOnStart = 0;
        });
        Assert.False(anim.GetBool(PanelFlags.IsOpen));
        host.Step();
        Assert.True(anim.GetBool(PanelFlags.IsOpen));
        host.Step(20);
        Assert.Equal("Open", anim.CurrentState);
        Assert.Equal(1f, anim.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void WaitAndDestroy_removes_its_object_two_scaled_seconds_after_its_first_frame_with_the_delay_read_then()
    {
        var host = new HeadlessHost();
        // A default step of 1/60 s becomes 0.02 s at this scale, so the 2 s delay takes 100
        // frames. Counted in unscaled time it would take 120.
        host.Game.Clock.TimeScale = 1.2f;
        SceneObject o = null!;
        host.Load(s =>
        {
            o = s.CreateObject("fx");
            o.CreateChild("spark");
            o.AddComponent<WaitAndDestroy>();
        });
        host.Step(); // first frame: delay 2 s read now
        // Must have no effect, since the delay was already read in the first frame.
        o.GetComponent<WaitAndDestroy>()!.waitingTime = 100f;
        // 99 × 0.02 s = 1.98 s, one frame short of the delay.
        host.Step(99);
        Assert.False(o.IsDestroyed);
        host.Step(); // 100 frames of 0.02 s after the first frame
        Assert.True(o.IsDestroyed);
        // Children may either be detached from the destroyed parent or be destroyed along with it.
        Assert.True(o.Transform.Children.Count == 0 || o.Transform.Children.All(c => c.SceneObject.IsDestroyed));
    }

    [Fact]
    public void SetValueFalse_clears_the_hit_flag_each_time_its_state_is_entered()
    {
        var host = new HeadlessHost();
        var ctl = new AnimatorController("enemy").Flag(PanelFlags.IsDamaged);
        ctl.State("Idle");
        ctl.State("Hit").With(new AnimTrack(AnimProperty.Scale).Key(0, 1.2f, 1.2f).Key(0.15f, 1, 1))
            .WhenEntered(new SetValueFalse(PanelFlags.IsDamaged));
        // A null source lets the transition start from any state, and canEnterSelf lets Hit
        // restart itself. The flag has to be cleared on entry, or the condition would still hold
        // and Hit would be entered again and again.
        ctl.Transition(null, "Hit", canEnterSelf: true).When(PanelFlags.IsDamaged, true);
        ctl.Transition("Hit", "Idle", afterFinish: true);
        Animator anim = null!;
        host.Load(s => (anim = s.CreateObject("enemy").AddComponent<Animator>()).Controller = ctl);
        host.Step();
        anim.SetBool(PanelFlags.IsDamaged, true);
        host.Step();
        Assert.Equal("Hit", anim.CurrentState);
        Assert.False(anim.GetBool(PanelFlags.IsDamaged));
        int entered = anim.StatesEntered;
        anim.SetBool(PanelFlags.IsDamaged, true); // a second hit while the hit state plays
        host.Step();
        // Exactly one more entry: the second hit restarts the state once and its flag is used up.
        Assert.Equal(entered + 1, anim.StatesEntered);
        Assert.False(anim.GetBool(PanelFlags.IsDamaged));
        host.Step(30);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void WaitAndDisableAnimator_freezes_the_pose_after_its_delay()
    {
        var host = new HeadlessHost();
        Animator anim = null!;
        host.Load(s =>
        {
            var o = s.CreateObject("pulse");
            anim = o.AddComponent<Animator>();
            var c = new AnimatorController("pulse");
            // The scale rises from 1 to 2 without smoothing and loops every second, so a running
            // animator would show a different scale 20 frames later.
            c.State("Beat", loop: true).With(new AnimTrack(AnimProperty.Scale, null) { Smooth = false }.Key(0, 1, 1).Key(1, 2, 2));
            anim.Controller = c;
            o.AddComponent<WaitAndDisableAnimator>().secondsToWait = 0.5f;
        });
        host.Step(40);
        Assert.False(anim.Enabled);
        float frozen = anim.Transform.LocalScale.X;
        host.Step(20);
        Assert.Equal(frozen, anim.Transform.LocalScale.X);
    }

    /// <summary>
    /// Values are fractions of the screen. At 1600×1200 the picture is 900 pixels high, 0.75 of the
    /// screen, with 0.125 left above and below. At 2000×1000 it is about 1778 wide, 8/9 of the
    /// screen, with 1/18 on either side.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    [InlineData(1600, 1200, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(2000, 1000, 1f / 18f, 0f, 8f / 9f, 1f)]
    public void The_camera_viewport_is_the_largest_centred_16_by_9_rectangle(int w, int h, float x, float y, float vw, float vh)
    {
        var v = CameraSizeScript.FitViewport(w, h);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
        Assert.Equal(vw, v.W, 4);
        Assert.Equal(vh, v.H, 4);
    }
}
