/*
 * Checks what sprite renderers and cameras put into the draw list: corners, texture coordinates,
 * tint, batching, draw order, clear colour and clipping. Each test fills a scene inside host.Load,
 * renders through RenderScene, and reads back batches and quads; none looks at actual pixels.
 * Batches appear in the list in drawing order, which the ordering tests rely on. Expected window
 * positions count y downwards, while world y counts upwards.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Rendering;

public class SpriteRendererTests
{
    // 1000 × 1000 screen, orthographic size 5: 100 window pixels per world unit, world origin at (500, 500).

    [Fact]
    public void A_sprite_is_one_quad_at_its_pixel_corners_with_its_tint_and_texture_rectangle()
    {
        var host = RenderScene.Host();
        var tex = new Texture("atlas", 200, 100);
        // The source rectangle covers x 100 to 200 of a 200 pixel wide texture and its full
        // height, so U runs from 0.5 to 1 and V from 0 to 1.
        var sprite = new Sprite("right half", tex, 100, new Vector2(0, 0), new PixelRect(100, 0, 100, 100));
        var tint = new Color(1, 0.5f, 0.25f, 0.8f);
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            var r = RenderScene.AddSprite(s, sprite, new Vector3(1, 2, 0));
            r.Color = tint;
            // The source is 100 pixels at 100 per unit, one unit square; doubling x makes it 2
            // units, or 200 window pixels, wide.
            r.Transform.LocalScale = new Vector3(2, 1, 1);
        });

        var list = RenderScene.Render(host);

        var batch = Assert.Single(RenderScene.BatchesOf(list, tex));
        var q = Assert.Single(RenderScene.Quads(list, batch));
        // Pivot bottom-left at world (1, 2) = window (600, 300); 2 units wide, 1 unit tall.
        Assert.Equal((600f, 200f), (q.TopLeft.X, q.TopLeft.Y));
        Assert.Equal((800f, 200f), (q.TopRight.X, q.TopRight.Y));
        Assert.Equal((800f, 300f), (q.BottomRight.X, q.BottomRight.Y));
        Assert.Equal((600f, 300f), (q.BottomLeft.X, q.BottomLeft.Y));
        Assert.Equal((0.5f, 0f), (q.TopLeft.U, q.TopLeft.V));
        Assert.Equal((1f, 1f), (q.BottomRight.U, q.BottomRight.V));
        Assert.Equal(tint, new Color(q.TopLeft.R, q.TopLeft.G, q.TopLeft.B, q.TopLeft.A));
        Assert.Equal(new PixelRect(0, 0, 1000, 1000), batch.Clip);
    }

    [Fact]
    public void Rotation_turns_the_quad_about_the_pivot_and_flips_swap_texture_coordinates()
    {
        var host = RenderScene.Host();
        var sprite = RenderScene.UnitSprite();
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            var r = RenderScene.AddSprite(s, sprite, Vector3.Zero);
            r.Transform.LocalRotation = 90;
            r.FlipX = true;
        });

        var list = RenderScene.Render(host);
        var q = Assert.Single(RenderScene.Quads(list, Assert.Single(RenderScene.BatchesOf(list, sprite.Texture))));
        // Local top-left (-0.5, 0.5) turned 90° counter-clockwise is (-0.5, -0.5): window (450, 550).
        Assert.Equal(450f, q.TopLeft.X, 3);
        Assert.Equal(550f, q.TopLeft.Y, 3);
        // The flip leaves the corner positions alone and swaps U, so the top-left vertex carries 1
        // where an unflipped sprite has 0.
        Assert.Equal((1f, 0f), (q.TopLeft.U, q.TopLeft.V));
    }

    [Fact]
    public void Two_hundred_sprites_of_one_texture_are_one_batch()
    {
        var host = RenderScene.Host();
        var sprite = RenderScene.UnitSprite();
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            // Integer division puts 25 sprites in a row: x runs from -4 to 4 and y from -4 to 3.
            // With half a unit around each centre they stay inside the view's edge at 5, so none
            // is culled and the index count is exact.
            for (int i = 0; i < 200; i++) RenderScene.AddSprite(s, sprite, new Vector3(-4 + i % 9, -4 + i / 25, 0));
        });

        var list = RenderScene.Render(host);

        var batch = Assert.Single(RenderScene.BatchesOf(list, sprite.Texture));
        Assert.Equal(200 * 6, batch.IndexCount);
        Assert.Single(list.Batches); // the camera's background is the clear colour, not a batch of its own
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), list.ClearColor);
    }

    [Theory]
    [InlineData(1f, true)] // opaque over the whole window: the window is cleared with it
    [InlineData(0.5f, false)] // see-through: blended over the black clear as before
    public void A_camera_over_the_whole_window_clears_it_with_its_colour_only_when_opaque(float alpha, bool cleared)
    {
        var host = RenderScene.Host();
        host.Load(s => RenderScene.AddCamera(s).Background = new Color(0.1f, 0.2f, 0.3f, alpha));

        var list = RenderScene.Render(host);

        // The scene has no sprites, so the only possible batch is the background. An opaque one
        // becomes the clear colour and needs no batch; at alpha 0.5 the clear stays black and one
        // batch blends the background over it.
        Assert.Equal(cleared ? new Color(0.1f, 0.2f, 0.3f, alpha) : Color.Black, list.ClearColor);
        Assert.Equal(cleared ? 0 : 1, list.Batches.Count);
    }

    /// <summary>
    /// Each name needs a case in the switch below. The switch has no default, so an unmatched name
    /// changes nothing and fails at the final count, where one quad is still drawn.
    /// </summary>
    public static TheoryData<string> HiddenCases => new() { "renderer disabled", "object inactive", "parent inactive", "no sprite", "outside the view", "destroyed" };

    [Theory]
    [MemberData(nameof(HiddenCases))]
    public void Hidden_renderers_draw_nothing(string hiddenBy)
    {
        var host = RenderScene.Host();
        var sprite = RenderScene.UnitSprite();
        SpriteRenderer r = null!;
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            var parent = s.CreateObject("Parent");
            r = RenderScene.AddSprite(s, sprite, Vector3.Zero);
            r.SceneObject.SetParent(parent);
        });
        host.Step();
        // Proves the sprite shows before anything is done to it, so the zero at the end can only
        // come from the case applied.
        Assert.Equal(1, RenderScene.QuadCount(RenderScene.Render(host), sprite.Texture));

        switch (hiddenBy)
        {
            case "renderer disabled": r.Enabled = false; break;
            case "object inactive": r.SceneObject.SetActive(false); break;
            case "parent inactive": r.SceneObject.Parent!.SetActive(false); break;
            case "no sprite": r.Sprite = null; break;
            // The view ends at x 5 and the sprite reaches from 19.5 to 20.5, so the renderer stays
            // enabled and only its position keeps it out.
            case "outside the view": r.Transform.Position = new Vector3(20, 0, 0); break;
            case "destroyed": host.Game.Destroy(r.SceneObject); host.Step(); break;
        }

        Assert.Equal(0, RenderScene.QuadCount(RenderScene.Render(host), sprite.Texture));
    }

    [Fact]
    public void Draw_order_is_sorting_order_then_the_order_renderers_were_made()
    {
        var host = RenderScene.Host();
        // Four different textures keep the sprites from sharing a batch, so the batch names spell
        // out the draw order.
        var textures = new[] { new Texture("a", 8, 8), new Texture("b", 8, 8), new Texture("c", 8, 8), new Texture("d", 8, 8) };
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            // All at the same place, so no reordering for batching is allowed.
            RenderScene.AddSprite(s, new Sprite("a", textures[0], 8), Vector3.Zero, order: 5);
            RenderScene.AddSprite(s, new Sprite("b", textures[1], 8), Vector3.Zero, order: -1);
            RenderScene.AddSprite(s, new Sprite("c", textures[2], 8), Vector3.Zero, order: 5);
            RenderScene.AddSprite(s, new Sprite("d", textures[3], 8), Vector3.Zero, order: 0);
        });

        var list = RenderScene.Render(host);

        var names = new List<string>();
        foreach (var b in list.Batches)
            if (b.Texture != null) names.Add(b.Texture.Name);
        // Orders -1 and 0 put b and d first; a and c tie at 5 and fall back to creation order, a
        // before c.
        Assert.Equal(new[] { "b", "d", "a", "c" }, names);
    }

    [Fact]
    public void Same_order_sprites_that_do_not_overlap_are_grouped_by_texture_and_overlapping_ones_keep_their_order()
    {
        var host = RenderScene.Host();
        var a = new Sprite("a", new Texture("a", 100, 100));
        var b = new Sprite("b", new Texture("b", 100, 100));
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            // Centres run from x -4 to 3 in steps of one unit, the sprites' width, so neighbours
            // touch at their edges without overlapping. That leaves the four a's and four b's free
            // to be gathered into one batch each.
            for (int i = 0; i < 8; i++) RenderScene.AddSprite(s, i % 2 == 0 ? a : b, new Vector3(-4 + i, 3, 0)); // a row apart
            RenderScene.AddSprite(s, a, new Vector3(0, -2, 0));
            RenderScene.AddSprite(s, b, new Vector3(0.5f, -2, 0)); // overlaps the one before
            RenderScene.AddSprite(s, a, new Vector3(0.7f, -2, 0)); // overlaps both: must come after b
        });

        var list = RenderScene.Render(host);

        var names = new List<string>();
        foreach (var batch in list.Batches)
            if (batch.Texture != null) names.Add($"{batch.Texture.Name}{batch.IndexCount / 6}");
        // The a at x 0 joins the row's four, making a5, and the b at 0.5 joins the later b batch,
        // making b5, which still draws over that a. The last a spans 0.2 to 1.2 and overlaps the b
        // spanning 0 to 1; joining the first batch would put it underneath, so it gets a batch of
        // its own.
        Assert.Equal(new[] { "a5", "b5", "a1" }, names);
    }

    [Fact]
    public void Each_camera_clears_and_clips_to_its_viewport_and_the_bars_stay_black()
    {
        var host = RenderScene.Host(1000, 500);
        var sprite = RenderScene.UnitSprite();
        host.Load(s =>
        {
            // The camera with the higher depth is added first, so the expected clips hold only if
            // cameras are drawn by depth and not by creation.
            RenderScene.AddCamera(s, viewport: new PixelRect(0.5f, 0, 0.5f, 1), depth: 1);
            RenderScene.AddCamera(s, viewport: new PixelRect(0, 0.5f, 0.25f, 0.5f), depth: 0);
            RenderScene.AddSprite(s, sprite, Vector3.Zero);
        });

        var list = RenderScene.Render(host);

        // Neither viewport covers the whole window, so no camera's background may become the clear
        // colour; each is drawn as a batch clipped to its own viewport.
        Assert.Equal(Color.Black, list.ClearColor);
        var clips = new List<PixelRect?>();
        foreach (var b in list.Batches) clips.Add(b.Clip);
        // Depth 0 first: top-left quarter-width band (screen y 0.5..1 is the window's top half).
        Assert.Equal(new PixelRect?[] { new PixelRect(0, 0, 250, 250), new PixelRect(0, 0, 250, 250), new PixelRect(500, 0, 500, 500), new PixelRect(500, 0, 500, 500) }, clips);
        // A background batch has no texture, which tells it apart from the sprite batch that
        // follows. The sprite sits at the centre of both views, so both cameras draw it and the
        // list holds four batches.
        Assert.Null(list.Batches[0].Texture);
        Assert.Equal(sprite.Texture, list.Batches[1].Texture);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var host = RenderScene.Host();
        var sprite = RenderScene.UnitSprite();
        var other = new Sprite("other", new Texture("o", 10, 10), 10);
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            // The second camera's viewport overlaps the first's, so the same scene is also
            // gathered for a smaller view within the measured frame.
            RenderScene.AddCamera(s, viewport: new PixelRect(0, 0, 0.3f, 0.3f), depth: 2);
            // Two textures and four sorting orders are mixed so that sorting and batching have
            // real work to do. Both pictures are one unit square, and the grid runs from -5 to 4
            // on each axis, so the outermost sprites straddle the view's edge.
            for (int i = 0; i < 300; i++) RenderScene.AddSprite(s, i % 7 == 0 ? other : sprite, new Vector3(i % 10 - 5, i / 30 - 5, 0), order: i % 4);
            var label = s.CreateObject("Label").AddComponent<TextLabel>();
            label.Text = "Score <color=yellow>12</color>";
            label.FontSize = 0.5f;
            // One label is turned and has a colour tag, the other is upright and plain, so text is
            // measured in both forms.
            label.Transform.LocalRotation = 10;
            var upright = s.CreateObject("Upright").AddComponent<TextLabel>();
            upright.Text = "Wave 3";
        });
        // Only the render call is measured; building the scene, its textures and its labels
        // happens before and does not count.
        Assert.Equal(0, SteadyAllocation.Least(_ => RenderScene.Render(host), frames: 20));
    }
}
