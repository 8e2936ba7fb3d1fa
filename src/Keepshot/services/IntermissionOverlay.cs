/*
 * Builds its whole object tree in code, counts real time and hands exactly one result to the
 * callback given to Open. A playback can end in three ways: OnUpdate reaches the full length, Skip
 * is pressed, or the object is destroyed from outside. Each path leads to Report, which lets the
 * first result through and ignores later ones. LocalRewardedVideos opens it and uses the callback
 * to learn that nothing is playing any more.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The intermission that stands in for a rewarded video: a dimmed screen, a progress bar and a skip button.
/// While it plays it owns the input: it is the focus scope on top, so Enter (a pad's A) and Escape (B)
/// both mean Skip, and its screen-wide dim takes every pointer, so nothing behind it can be pressed.
/// </summary>
public sealed class IntermissionOverlay : Component
{
    /// <summary>
    /// Must be above zero, because OnUpdate divides by it.
    /// </summary>
    public float seconds = 5f;
    public InterfaceImage? progress;
    public TextLabel? countdown;

    [NotCloned] private Action<ShowResult>? _done;
    private float _elapsed;
    /// <summary>
    /// Needed because Finish destroys the object after reporting, and OnDestroyed then reports
    /// Failed; the flag drops that second result.
    /// </summary>
    private bool _reported;

    public float Elapsed => _elapsed;

    public static IntermissionOverlay Open(Game game, float seconds, Action<ShowResult> done)
    {
        // Assigned inside the lambda below, so Open relies on Build having run it by the time it
        // returns.
        IntermissionOverlay overlay = null!;
        var scene = game.Scene;
        scene.Build(() =>
        {
            var root = scene.CreateObject("VideoIntermission");
            // The high order puts this canvas above those with a lower one.
            root.AddComponent<Canvas>().SortingOrder = 1000;
            Stretch(root.AddComponent<RectTransform>());
            var dim = root.CreateChild("Dim");
            Stretch(dim.AddComponent<RectTransform>());
            dim.AddComponent<InterfaceImage>().Color = new Color(0.02f, 0.03f, 0.08f, 0.92f);

            var panel = Box(root, "Panel", new Vector2(0, 0), new Vector2(900, 420), new Color(0.1f, 0.14f, 0.26f, 1f));
            Label(panel, "Title", "REWARDED VIDEO", new Vector2(0, 140), 64, Color.White);
            Label(panel, "Note", "Thanks for watching! Your reward comes at the end.", new Vector2(0, 65), 32, new Color(0.66f, 0.71f, 0.82f));
            Box(panel, "Track", new Vector2(0, -20), new Vector2(760, 34), new Color(0.05f, 0.07f, 0.14f, 1f));
            var bar = Box(panel, "Bar", new Vector2(0, -20), new Vector2(760, 34), new Color(0.25f, 0.65f, 1f, 1f));
            var barImage = bar.GetComponent<InterfaceImage>()!;
            // The bar has the same place and size as the track, so the part not yet filled shows
            // the track behind it.
            barImage.FillMethod = FillMethod.Horizontal;
            barImage.FillAmount = 0;
            barImage.RaycastTarget = false;
            var left = Label(panel, "Seconds", "", new Vector2(0, -80), 34, Color.White);

            var skip = Box(panel, "Skip", new Vector2(0, -150), new Vector2(260, 80), new Color(0.35f, 0.39f, 0.5f, 1f));
            Label(skip, "Caption", "Skip", Vector2.Zero, 38, Color.White);
            var button = skip.AddComponent<InterfaceButton>();
            var scope = root.AddComponent<FocusScope>();
            // One button serves as first focus and back button, so confirming and going back both
            // end in Skip.
            scope.FirstFocus = button;
            scope.BackButton = button;

            overlay = root.AddComponent<IntermissionOverlay>();
            overlay.seconds = seconds;
            overlay.progress = barImage;
            overlay.countdown = left;
            overlay._done = done;
            button.OnClick.Add(overlay, o => o.Skip());
        });
        return overlay;
    }

    protected override void OnUpdate()
    {
        // Unscaled time keeps the video running when game time is slowed or stopped.
        _elapsed += Clock.UnscaledDeltaTime;
        // With 5 seconds and 1.25 elapsed the bar is at 0.25 and the label rounds 3.75 up to "4
        // s". A last frame that overshoots to 5.5 is held at a full bar and "0 s".
        if (progress != null) progress.FillAmount = Math.Clamp(_elapsed / seconds, 0f, 1f);
        if (countdown != null) countdown.Text = $"{Math.Max(0, (int)MathF.Ceiling(seconds - _elapsed))} s";
        if (_elapsed >= seconds) Finish(ShowResult.Finished);
    }

    public void Skip() => Finish(ShowResult.Skipped);

    // Leaving the scene while it plays counts as a video that failed to show to the end.
    protected override void OnDestroyed() => Report(ShowResult.Failed);

    private void Finish(ShowResult result)
    {
        // The result goes out before the destruction, so that OnDestroyed cannot get in first with
        // Failed.
        Report(result);
        Destroy(SceneObject);
    }

    private void Report(ShowResult result)
    {
        if (_reported) return;
        // Set before the callback runs, so a callback that destroys this object or calls Skip
        // cannot cause a second report.
        _reported = true;
        _done?.Invoke(result);
    }

    private static void Stretch(RectTransform rt)
    {
        // Anchors on opposite corners with no extra size make the rectangle follow its parent at
        // any resolution.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 pos, Vector2 size, Color color)
    {
        var o = parent.CreateChild(name);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        o.AddComponent<InterfaceImage>().Color = color;
        return o;
    }

    private static TextLabel Label(SceneObject parent, string name, string text, Vector2 pos, float size, Color color)
    {
        var o = parent.CreateChild(name);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchoredPosition = pos;
        // The width leaves 20 units on each side of the 900-wide panel; the height follows the
        // font, so size 64 gives 89.6.
        rt.SizeDelta = new Vector2(860, size * 1.4f);
        var l = o.AddComponent<TextLabel>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Bold = true;
        return l;
    }
}
