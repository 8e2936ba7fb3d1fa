/*
 * Checks how anchors, pivot, size and scale become rectangles on the screen, and how screen points
 * map back into an element. One table of layouts is run on several screen sizes, with expected
 * values written as formulas of width, height and scale. The other tests use fixed numbers that
 * can be worked out by hand. Rectangles are read straight after loading, without stepping a frame,
 * and compared with a small tolerance.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.UI;

public class RectTransformLayoutTests
{
    /// <summary>
    /// The second screen keeps the 16:9 shape at two thirds of the size; the third changes only the
    /// width, so its scale differs from both side ratios.
    /// </summary>
    public static readonly (int W, int H)[] Screens = { (1920, 1080), (1280, 720), (2560, 1080) };

    /// <summary>Anchor setups and their expected screen rectangle as a function of screen width, height and scale.</summary>
    private static readonly (string Name, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Pos, Vector2 Size,
        Func<float, float, float, PixelRect> Expected)[] Layouts =
    {
        ("centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100),
            (w, h, s) => new PixelRect(w / 2 - 100 * s, h / 2 - 50 * s, 200 * s, 100 * s)),
        ("top-right corner, 10 in", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(200, 100),
            (w, h, s) => new PixelRect(w - 210 * s, h - 110 * s, 200 * s, 100 * s)),
        ("stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -60),
            (w, h, s) => new PixelRect(20 * s, 30 * s, w - 40 * s, h - 60 * s)),
        ("bottom strip", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 20), new(-100, 80),
            (w, h, s) => new PixelRect(50 * s, 20 * s, w - 100 * s, 80 * s)),
        ("pivot bottom-left at the centre", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(30, 40), new(100, 50),
            (w, h, s) => new PixelRect(w / 2 + 30 * s, h / 2 + 40 * s, 100 * s, 50 * s)),
        ("left half, offset pivot", Vector2.Zero, new(0.5f, 1), new(0.25f, 0.75f), new(10, -10), Vector2.Zero,
            (w, h, s) => new PixelRect(10 * s, -10 * s, w / 2, h)),
    };

    /// <summary>
    /// Yields each layout on each screen, 3 × 6 = 18 cases. Rows carry the layout's name, by which
    /// the test finds the entry again, so names must be unique: Array.Find returns the first match.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        foreach (var (w, h) in Screens)
            for (int i = 0; i < Layouts.Length; i++)
                yield return new object[] { w, h, Layouts[i].Name };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivot_place_the_element_on_the_real_screen_edges(int width, int height, string layout)
    {
        var c = Array.Find(Layouts, l => l.Name == layout);
        var host = new HeadlessHost(width: width, height: height);
        RectTransform rt = null!;
        host.Load(scene =>
        {
            var canvas = UiKit.AddCanvas(scene);
            rt = UiKit.Element(canvas.SceneObject, "E", c.AnchorMin, c.AnchorMax, c.Pivot, c.Pos, c.Size);
        });

        // The scale is the geometric mean of the two side ratios against 1920×1080: 1280×720 gives
        // 2/3, and 2560×1080 gives √(4/3 × 1) ≈ 1.155.
        float scale = MathF.Sqrt(width / 1920f * (height / 1080f));
        Assert.Equal(scale, rt.Canvas!.ScaleFactor, 4);
        // Sizes and offsets grow with the scale, but anchors refer to the real screen edges. With
        // the top-right layout at 1280×720, the left edge is 1280 - 210 × 2/3 = 1140.
        AssertRect(c.Expected(width, height, scale), rt.GetScreenRect());
    }

    [Fact]
    public void Canvas_rect_is_the_screen_divided_by_the_geometric_mean_scale()
    {
        var host = new HeadlessHost(width: 2560, height: 1080);
        Canvas canvas = null!;
        host.Load(scene => canvas = UiKit.AddCanvas(scene));
        float s = MathF.Sqrt(2560f / 1920f);
        // About 2217 by 935 reference units. The canvas is wider than 1920 and lower than 1080,
        // because the scale lies between the two side ratios.
        Assert.Equal(2560 / s, canvas.Size.X, 2);
        Assert.Equal(1080 / s, canvas.Size.Y, 2);
    }

    [Fact]
    public void Local_rect_is_measured_from_the_pivot()
    {
        var host = new HeadlessHost();
        RectTransform rt = null!;
        host.Load(scene => rt = UiKit.Element(UiKit.AddCanvas(scene).SceneObject, "E",
            new(1, 1), new(1, 1), new(1, 0.25f), new(-10, -10), new(200, 100)));
        // The pivot is the origin: x starts at -1 × 200 and y at -0.25 × 100. The anchored
        // position of -10, -10 does not enter into it.
        AssertRect(new PixelRect(-200, -25, 200, 100), rt.Rect);
    }

    [Fact]
    public void A_scaled_panel_scales_its_children_about_its_pivot()
    {
        var host = new HeadlessHost();
        RectTransform child = null!;
        host.Load(scene =>
        {
            var panel = UiKit.Element(UiKit.AddCanvas(scene).SceneObject, "Panel",
                new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
            panel.Transform.LocalScale = new Vector3(2, 2, 1);
            // Top-right corner of the panel: 100..200 from the panel's centre before scaling.
            child = UiKit.Element(panel.SceneObject, "Child", new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(100, 100));
        });

        // The child covers 100..200 from the panel's centre and the scale of 2 makes that
        // 200..400, so both its distance and its size double: x runs from 1160 to 1360.
        AssertRect(new PixelRect(960 + 200, 540 + 200, 200, 200), child.GetScreenRect());
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // Corners come in the order bottom-left, top-left, top-right, bottom-right. At 1920×1080
        // the canvas scale is 1, so world units here equal screen pixels.
        Assert.Equal(new Vector3(1160, 740, 0), corners[0]);
        Assert.Equal(new Vector3(1160, 940, 0), corners[1]);
        Assert.Equal(new Vector3(1360, 940, 0), corners[2]);
        Assert.Equal(new Vector3(1360, 740, 0), corners[3]);
    }

    /// <summary>
    /// The offsets below are multiplied by the canvas scale, so both screens must give the same
    /// local points. The expected values are in reference units, not pixels.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.0f)]
    [InlineData(1280, 720, 2f / 3f)]
    public void Screen_point_to_local_point_is_measured_from_the_pivot_in_reference_units(int width, int height, float scale)
    {
        var host = new HeadlessHost(width: width, height: height);
        RectTransform panel = null!, child = null!;
        host.Load(scene =>
        {
            panel = UiKit.Element(UiKit.AddCanvas(scene).SceneObject, "Panel",
                new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
            panel.Transform.LocalScale = new Vector3(2, 2, 1);
            child = UiKit.Element(panel.SceneObject, "Child", new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(100, 100));
        });

        // The screen centre is the panel's pivot.
        var centre = new Vector2(width / 2f, height / 2f);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, centre + new Vector2(100, -50) * scale, null, out var p));
        AssertNear(new Vector2(50, -25), p); // the panel's scale of 2 halves local distances
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, centre + new Vector2(200, 200) * scale, null, out var q));
        // The point is 200 out from the centre and the pivot 400 out, so (200 - 400) / 2 = -100 on
        // each axis.
        AssertNear(new Vector2(-100, -100), q); // the child's pivot is its top-right corner, 400 reference units out
    }

    [Fact]
    public void A_panel_scaled_to_nothing_has_no_local_point()
    {
        var host = new HeadlessHost();
        RectTransform panel = null!;
        host.Load(scene => panel = UiKit.Box(UiKit.AddCanvas(scene).SceneObject, "Panel", 0, 0, 100, 100));
        // With an x scale of 0 every local x lands on the same screen x, so the mapping cannot be
        // inverted and the call must report failure.
        panel.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(10, 10), null, out _));
    }

    /// <summary>
    /// Allows a hundredth of a pixel of float error on each side. A NaN makes its comparison false,
    /// so it fails the assertion too.
    /// </summary>
    private static void AssertRect(PixelRect expected, PixelRect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.W - actual.W) < 0.01f && MathF.Abs(expected.H - actual.H) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
