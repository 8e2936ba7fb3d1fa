/*
 * Checks the camera's mapping between screen pixels and world units, its viewport arithmetic and
 * its box visibility test. Each test builds a host of a chosen screen size, adds one camera while
 * the scene loads, and compares the camera's answers with values worked out by hand or with the
 * point it started from. No frame is rendered here.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Rendering;

public class CameraTests
{
    /// <summary>
    /// Viewports are fractions of the screen and the last row adds a 30 degree turn.
    /// CameraViewBatchTests runs over these rows too, so a change here changes its cases.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float, float, float> Setups => new()
    {
        // screen w, h, viewport x, y, w, h, camera x, y, rotation
        { 1920, 1080, 0, 0, 1, 1, 0, 0, 0 },
        { 1280, 720, 0.5f, 0, 0.5f, 1, 3, -2, 0 },
        { 2560, 1080, 0.125f, 0, 0.75f, 1, -7.5f, 4, 0 },
        { 1000, 1000, 0.1f, 0.2f, 0.3f, 0.6f, 1, 1, 30 },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void Screen_and_world_points_round_trip(int sw, int sh, float vx, float vy, float vw, float vh, float cx, float cy, float rot)
    {
        var host = RenderScene.Host(sw, sh);
        Camera cam = null!;
        host.Load(s =>
        {
            cam = RenderScene.AddCamera(s, 5f, new Vector3(cx, cy, -10), new PixelRect(vx, vy, vw, vh));
            cam.Transform.LocalRotation = rot;
        });

        // The camera sits at z -10, so a screen z of 10 lands on the world plane z 0. The two
        // corners lie outside the smaller viewports, which requires the mapping to carry on past
        // the view without clamping.
        foreach (var screen in new[] { new Vector3(0, 0, 10), new Vector3(sw * 0.3f, sh * 0.7f, 10), new Vector3(sw, sh, 10) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            Assert.Equal(0f, world.Z, 4);
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 2);
            Assert.Equal(screen.Y, back.Y, 2);
        }
    }

    [Fact]
    public void Viewport_centre_is_the_camera_position_and_its_top_edge_is_the_orthographic_size_above()
    {
        var host = RenderScene.Host(1600, 900);
        Camera cam = null!;
        host.Load(s => cam = RenderScene.AddCamera(s, 4f, new Vector3(2, 3, -10), new PixelRect(0.5f, 0, 0.5f, 1)));

        Assert.Equal(new PixelRect(800, 0, 800, 900), cam.ViewportPixelRect);
        Assert.Equal(800f / 900f, cam.Aspect, 5);
        // The viewport starts at pixel 800 and is 800 wide, so its centre is 800 + 400 = 1200
        // across and 900 / 2 = 450 up.
        var centre = cam.ScreenToWorldPoint(new Vector3(1200, 450, 10));
        Assert.Equal(new Vector3(2, 3, 0), centre);
        var topRight = cam.ScreenToWorldPoint(new Vector3(1600, 900, 10));
        // Half the height is 4 units and half the width 4 * 800 / 900 = 3.556, giving a corner at
        // (5.556, 7) from the centre (2, 3).
        Assert.Equal(2 + 4 * 800f / 900f, topRight.X, 4);
        Assert.Equal(7f, topRight.Y, 4);
    }

    [Fact]
    public void Screen_corner_outside_a_letterboxed_viewport_maps_beyond_the_view()
    {
        // 16:9 picture on a 21:9 screen: bars left and right.
        var host = RenderScene.Host(2520, 1080);
        Camera cam = null!;
        host.Load(s => cam = RenderScene.AddCamera(s, 5f, new Vector3(0, 0, -10), Camera.LetterboxViewport(16f / 9f, 2520, 1080)));

        var vp = cam.ViewportPixelRect;
        Assert.Equal(1920f, vp.W, 2);
        Assert.Equal(300f, vp.X, 2);
        float halfWidth = 5f * 16f / 9f;
        var corner = cam.ScreenToWorldPoint(new Vector3(2520, 1080, 10));
        Assert.True(corner.X > halfWidth + 0.1f, $"corner maps to x {corner.X}, inside the view edge {halfWidth}");
        Assert.Equal(5f, corner.Y, 4);
        // The corner is 1260 pixels from the centre and the view edge 960, so x is 8.889 * 1.3125
        // = 11.667.
        Assert.Equal(halfWidth * 2520f / 1920f, corner.X, 3);
    }

    [Fact]
    public void Z_of_a_screen_point_is_the_distance_in_front_of_the_camera()
    {
        var host = RenderScene.Host();
        Camera cam = null!;
        host.Load(s => cam = RenderScene.AddCamera(s, 5f, new Vector3(0, 0, -10)));
        Assert.Equal(-7f, cam.ScreenToWorldPoint(new Vector3(10, 10, 3)).Z, 5);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(5.4f, 0, true)] // box reaches into the view from the right
    [InlineData(6, 0, false)]
    [InlineData(0, -5.6f, false)]
    public void Visibility_of_world_boxes(float x, float y, bool visible)
    {
        var host = RenderScene.Host();
        Camera cam = null!;
        host.Load(s => cam = RenderScene.AddCamera(s, 5f));
        // The window is square, so the view spans -5 to 5 both ways. A box centred at 5.4 starts
        // at 4.9 and shows; one at 6 starts at 5.5 and does not.
        Assert.Equal(visible, cam.IsVisible(new Vector2(x - 0.5f, y - 0.5f), new Vector2(x + 0.5f, y + 0.5f)));
    }
}
