/*
 * Checks the vertices the interface renderer produces: order, colour, position, texture
 * coordinates and area. Each test loads a scene, sets up an InterfaceImage and reads the draw list
 * that UiKit.Draw returns. Plain boxes give four vertices each, so the tests find a box by
 * multiples of four. Interface coordinates grow upwards but window coordinates grow downwards, so
 * expected y values are subtracted from the screen height. The last test measures memory use over
 * repeated frames of input and drawing.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.UI;

public class UiRendererTests
{
    private readonly HeadlessHost _host = new();
    private static readonly Texture Square = new("square", 64, 64);

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_hierarchy()
    {
        CanvasGroup outer = null!;
        _host.Load(scene =>
        {
            var canvas = UiKit.AddCanvas(scene).SceneObject;
            outer = canvas.AddComponent<CanvasGroup>();
            outer.Alpha = 0.5f;
            var panel = UiKit.Box(canvas, "Panel", 0, 0, 100, 100).SceneObject;
            panel.GetComponent<InterfaceImage>()!.Color = new Color(1, 1, 1, 0.8f);
            panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        });
        var v = UiKit.Draw(_host).Vertices;
        Assert.Equal(4, v.Length);
        // 0.5 (outer group) × 0.5 (the panel's own group) × 0.8 (image colour) = 0.2. A group also
        // fades the picture on its own object.
        Assert.Equal(0.2f, v[0].A, 5);
        outer.Alpha = 0;
        // A fully transparent picture adds no vertices at all, rather than invisible ones.
        Assert.Equal(0, UiKit.Draw(_host).VertexCount);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_siblings_in_order_with_window_coordinates()
    {
        _host.Load(scene =>
        {
            var top = UiKit.AddCanvas(scene, "Top", sortingOrder: 1).SceneObject;
            UiKit.Box(top, "TopBox", 0, 0, 10, 10);
            var bottom = UiKit.AddCanvas(scene, "Bottom").SceneObject;
            UiKit.Box(bottom, "First", 100, 0, 10, 10);
            UiKit.Box(bottom, "Second", 200, 1000, 10, 10);
        });
        var v = UiKit.Draw(_host).Vertices;
        // The boxes start at vertices 0, 4 and 8. The Top canvas was created first but sorts
        // higher, so its box at x = 0 comes last.
        Assert.Equal(new[] { 100f, 200f, 0f }, new[] { v[0].X, v[4].X, v[8].X });
        Assert.Equal(1080 - 1010, v[4].Y); // top-left corner of a box near the top of the screen
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void Radial_fill_sweeps_its_share_of_a_turn_from_the_top_clockwise(float fill)
    {
        InterfaceImage image = null!;
        _host.Load(scene =>
        {
            image = UiKit.Box(UiKit.AddCanvas(scene).SceneObject, "Ring", 0, 0, 200, 200).SceneObject.GetComponent<InterfaceImage>()!;
            image.Sprite = new Sprite("ring", Square);
            image.FillMethod = FillMethod.Radial360;
            image.FillAmount = fill;
        });
        var list = UiKit.Draw(_host);
        // On a square every eighth of a turn covers an eighth of the area; in between it is close.
        float share = UiKit.Area(list) / (200 * 200);
        // Fills that are multiples of 0.125, a power of two and thus exact in binary, are held to
        // three decimals, the others to one. At 0.9 the missing 36° wedge covers tan 36° / 8 ≈
        // 0.091 of the square, so the share is about 0.909.
        Assert.Equal(fill, share, fill % 0.125f == 0 ? 3 : 1);

        // The sweep ends at fill × 360° clockwise from the top (window y points down).
        var centre = new Vector2(100, 1080 - 100);
        float swept = 0;
        foreach (var p in list.Vertices)
        {
            var d = new Vector2(p.X, p.Y) - centre;
            // The centre has no direction, so it says nothing about the angle reached.
            if (d.LengthSquared() < 1) continue;
            // Swapping the arguments and negating y measures clockwise from the top: straight up
            // gives 0, straight right a quarter turn.
            float a = MathF.Atan2(d.X, -d.Y);
            // Atan2 returns negative angles for the left half, so a full turn is added: the
            // leftmost point gives -π/2 and becomes 3π/2, three quarters. The small margin keeps
            // rounding error at the top from counting as a whole turn.
            swept = MathF.Max(swept, a < -1e-4f ? a + MathF.Tau : a);
        }
        // Skipped for a full fill, whose end falls on the top again, where the angle reads 0.
        if (fill < 1) Assert.Equal(fill * MathF.Tau, swept, 3);

        // Texture coordinates follow the positions: the fan's centre maps to the centre of the sprite.
        if (fill < 1) Assert.Equal((0.5f, 0.5f), (list.Vertices[0].U, list.Vertices[0].V));
    }

    [Fact]
    public void Radial_fill_geometry_grows_with_the_fill()
    {
        InterfaceImage image = null!;
        _host.Load(scene =>
        {
            image = UiKit.Box(UiKit.AddCanvas(scene).SceneObject, "Ring", 0, 0, 300, 100).SceneObject.GetComponent<InterfaceImage>()!;
            image.FillMethod = FillMethod.Radial360;
        });
        int last = 0;
        foreach (var fill in new[] { 0.1f, 0.3f, 0.6f, 0.95f })
        {
            image.FillAmount = fill;
            int count = UiKit.Draw(_host).VertexCount;
            // In a 300×100 rect the corners lie at about 72°, 108.4°, 251.6° and 288.4°. The four
            // fills end at 36°, 108°, 216° and 342°, so the outline takes in 0, 1, 2 and then 4
            // corners.
            Assert.True(count > last, $"{count} vertices at {fill}");
            last = count;
        }
        image.FillAmount = 0.25f; // the top-right quarter of a wide rect, exactly
        var quarter = UiKit.Draw(_host);
        Assert.Equal(300 * 100 / 4f, UiKit.Area(quarter), 1);
        // The rect's centre is at 150, 1030 in the window, so no vertex may lie left of it or
        // below it.
        foreach (var p in quarter.Vertices) Assert.True(p.X >= 150 - 1e-3f && p.Y <= 1080 - 50 + 1e-3f);
        image.FillAmount = 0;
        Assert.Equal(0, UiKit.Draw(_host).VertexCount);
    }

    [Fact]
    public void Sliced_corners_keep_their_size_scaled_to_the_screen()
    {
        // A host of its own, because the shared one has a scale of 1 and would not show whether
        // borders are scaled.
        var host = new HeadlessHost(width: 1280, height: 720); // 2/3 px per reference unit
        host.Load(scene =>
        {
            var image = UiKit.Box(UiKit.AddCanvas(scene).SceneObject, "Panel", 0, 0, 300, 150).SceneObject.GetComponent<InterfaceImage>()!;
            image.Sprite = new Sprite("panel", Square);
            image.Type = ImageType.Sliced;
            image.Border = new Vector4(16, 16, 16, 16);
        });
        var v = UiKit.Draw(host).Vertices;
        Assert.Equal(9 * 4, v.Length);
        // Bottom-left corner quad: 16 sprite pixels = 16 reference units = 10.67 screen pixels, texture 16/64.
        Assert.Equal(16 * 2 / 3f, v[1].X - v[0].X, 3);
        // U at the right of the corner is 16/64. V grows downwards, so the corner's top edge is at
        // 1 - 16/64 = 0.75.
        Assert.Equal((0.25f, 0.75f), (v[1].U, v[0].V));
        // The nine parts must cover the panel without gaps or overlaps: 300 × 150 units at (2/3)²
        // pixels each make 20000.
        Assert.Equal(300 * 150 * 4 / 9f, UiKit.Area(UiKit.Draw(host)), 0);
    }

    [Fact]
    public void Horizontal_fill_cuts_the_picture_and_its_texture()
    {
        _host.Load(scene =>
        {
            var image = UiKit.Box(UiKit.AddCanvas(scene).SceneObject, "Bar", 0, 0, 400, 20).SceneObject.GetComponent<InterfaceImage>()!;
            image.Sprite = new Sprite("bar", Square, source: new PixelRect(0, 0, 32, 64));
            image.FillMethod = FillMethod.Horizontal;
            image.FillAmount = 0.25f;
        });
        var v = UiKit.Draw(_host).Vertices;
        Assert.Equal(100, v[1].X - v[0].X, 3);
        // The sprite covers U from 0 to 32/64 = 0.5, and a quarter of that is 0.125. Cutting only
        // the shape would leave 0.5 here and squeeze the picture.
        Assert.Equal(0.125f, v[1].U, 5); // a quarter of a sprite that is half the texture
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect_by_the_pivot()
    {
        _host.Load(scene =>
        {
            var rt = UiKit.Box(UiKit.AddCanvas(scene).SceneObject, "Icon", 0, 0, 200, 200);
            rt.Pivot = new Vector2(0.5f, 0f); // bottom-aligned; the box still spans 0..200 after the pivot shift
            // Moving the pivot to the middle would shift the box by half its width, so the
            // position makes up for 0.5 × 200 = 100.
            rt.AnchoredPosition = new Vector2(100, 0);
            var image = rt.GetComponent<InterfaceImage>()!;
            image.Sprite = new Sprite("wide", Square, source: new PixelRect(0, 0, 64, 32));
            image.PreserveAspect = true;
        });
        var v = UiKit.Draw(_host).Vertices;
        Assert.Equal((0f, 200f), (v[0].X, v[1].X));
        // The 2:1 sprite fits the width of 200 and needs a height of 100. The pivot's y of 0
        // leaves the spare 100 above it.
        Assert.Equal((1080 - 100f, 1080f), (v[0].Y, v[3].Y)); // 200×100 at the bottom of the box
    }

    [Fact]
    public void Steady_frames_of_pointer_routing_and_drawing_allocate_nothing()
    {
        Slider slider = null!;
        _host.Load(scene =>
        {
            var canvas = UiKit.AddCanvas(scene).SceneObject;
            for (int i = 0; i < 10; i++) UiKit.Box(canvas, "Button" + i, i * 150, 800, 100, 100).SceneObject.AddComponent<InterfaceButton>();
            var o = UiKit.Box(canvas, "Slider", 100, 100, 1000, 50).SceneObject;
            slider = o.AddComponent<Slider>();
            slider.FillRect = UiKit.Box(o, "Fill", 0, 0, 0, 0);
            var ring = UiKit.Box(canvas, "Ring", 1500, 500, 200, 200).SceneObject.GetComponent<InterfaceImage>()!;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillAmount = 0.6f;
        });
        // Created once outside the frame function, since a new list in each frame would show up as
        // an allocation.
        var list = new DrawList();
        var input = _host.Input;
        void Frame(int i)
        {
            // Finger 1 drags the slider, the mouse sweeps across the row of buttons, and finger 3
            // taps the second button, which spans 150..250. Each frame thus covers drags, hover
            // changes and clicks.
            input.QueuePointer(1, PointerPhase.Move, 100 + i % 1000, 120);
            input.QueuePointer(2, PointerPhase.Move, i % 1920, 850, PointerKind.Mouse);
            input.QueuePointer(3, PointerPhase.Down, 160, 850);
            input.QueuePointer(3, PointerPhase.Up, 160, 850);
            _host.Step();
            list.Begin(1920, 1080, Color.Black);
            UiRenderer.Draw(_host.Game.UI, _host.Game.Clock, list);
        }
        // Only queued here; the first frame handles it before its own moves, and the finger is
        // then held throughout.
        input.QueuePointer(1, PointerPhase.Down, 100, 120);
        long allocated = SteadyAllocation.Least(Frame, frames: 100);

        // Shows that the drag really reached the slider, so the measurement is not of idle frames.
        Assert.True(slider.Value > 0);
        // The limit is about 10 bytes a frame. A single object of 24 bytes, the smallest in 64-bit
        // .NET, in each frame would add up to 2400 and fail.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated in 100 frames");
    }
}
