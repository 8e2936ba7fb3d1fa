using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The animation controllers of the game's elements, built once and shared by every object that uses them.</summary>
public static class Animations
{
    private static AnimatorController? _panel, _titlePop, _score, _preview, _pop;

    /// <summary>A panel that pops open (scale with a little overshoot, fade in) and shrinks away when closed.</summary>
    public static AnimatorController Panel => _panel ??= BuildPanel();

    /// <summary>The score label: grows and moves to the middle of the screen at the end of a match.</summary>
    public static AnimatorController Score => _score ??= BuildScore();

    /// <summary>A world object (a look's preview) that grows from nothing when opened.</summary>
    public static AnimatorController Preview => _preview ??= BuildPreview();

    /// <summary>The title's name: grows in with a little overshoot and settles.</summary>
    public static AnimatorController TitlePop => _titlePop ??= BuildTitlePop();

    /// <summary>A small element that pops in once when created (explosion flashes, notices).</summary>
    public static AnimatorController Pop => _pop ??= BuildPop();

    private static AnimatorController BuildPanel()
    {
        var c = new AnimatorController("panel").Flag(PanelFlags.IsOpen);
        c.State("Closed").With(new AnimTrack(AnimProperty.Scale).Key(0, 0, 0)).With(new AnimTrack(AnimProperty.Alpha).Key(0, 0));
        c.State("Open")
            .With(new AnimTrack(AnimProperty.Scale).Key(0, 0.6f, 0.6f).Key(0.18f, 1.06f, 1.06f).Key(0.28f, 1, 1))
            .With(new AnimTrack(AnimProperty.Alpha).Key(0, 0).Key(0.15f, 1));
        c.State("Closing")
            .With(new AnimTrack(AnimProperty.Scale).Key(0, 1, 1).Key(0.18f, 0.7f, 0.7f).Key(0.2f, 0, 0))
            .With(new AnimTrack(AnimProperty.Alpha).Key(0, 1).Key(0.18f, 0));
        c.Transition("Closed", "Open").When(PanelFlags.IsOpen, true);
        c.Transition("Closing", "Open").When(PanelFlags.IsOpen, true);
        c.Transition("Open", "Closing").When(PanelFlags.IsOpen, false);
        c.Transition("Closing", "Closed", afterFinish: true);
        return c;
    }

    private static AnimatorController BuildScore()
    {
        var c = new AnimatorController("score").Flag(PanelFlags.IsOpen);
        c.State("Playing").With(new AnimTrack(AnimProperty.Scale).Key(0, 1, 1));
        c.State("Final")
            .With(new AnimTrack(AnimProperty.Scale).Key(0, 1, 1).Key(0.3f, 1.6f, 1.6f).Key(0.5f, 1.35f, 1.35f))
            .With(new AnimTrack(AnimProperty.Color).Key(0, Palette.TextPrimary).Key(0.5f, Palette.AccentGold));
        c.Transition("Playing", "Final").When(PanelFlags.IsOpen, true);
        return c;
    }

    private static AnimatorController BuildPreview()
    {
        var c = new AnimatorController("preview").Flag(PanelFlags.IsOpen);
        c.State("Hidden").With(new AnimTrack(AnimProperty.Scale).Key(0, 0, 0));
        c.State("Shown").With(new AnimTrack(AnimProperty.Scale).Key(0, 0, 0).Key(0.35f, 2.4f, 2.4f).Key(0.5f, 2, 2));
        c.Transition("Hidden", "Shown").When(PanelFlags.IsOpen, true);
        c.Transition("Shown", "Hidden").When(PanelFlags.IsOpen, false);
        return c;
    }

    private static AnimatorController BuildTitlePop()
    {
        var c = new AnimatorController("title");
        c.State("In")
            .With(new AnimTrack(AnimProperty.Scale).Key(0, 0.4f, 0.4f).Key(0.35f, 1.08f, 1.08f).Key(0.55f, 1, 1))
            .With(new AnimTrack(AnimProperty.Alpha).Key(0, 0).Key(0.3f, 1));
        return c;
    }

    private static AnimatorController BuildPop()
    {
        var c = new AnimatorController("pop");
        c.State("Pop")
            .With(new AnimTrack(AnimProperty.Scale).Key(0, 0.3f, 0.3f).Key(0.12f, 1.2f, 1.2f).Key(0.4f, 1.6f, 1.6f))
            .With(new AnimTrack(AnimProperty.Alpha).Key(0, 1).Key(0.4f, 0));
        return c;
    }
}
