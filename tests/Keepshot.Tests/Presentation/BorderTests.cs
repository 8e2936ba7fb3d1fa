/*
 * Checks where BorderController puts the four wall objects around the camera's view. A test builds
 * a small scene inside host.Load, points the controller at a camera and at one or more walls, lets
 * a few frames run, then reads the wall transforms. The locals set to null! are filled by the
 * builder callback, so they are usable once Load has returned. Expected positions are worked out
 * from the camera's centre, its half extents and half a wall's thickness.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Presentation;

[Collection(GameCollection.Name)]
public class BorderTests
{
    /// <summary>
    /// The wall is 1 unit thick, so its centre lies 0.5 plus the offset beyond the edge. An offset
    /// of -0.5 cancels the half thickness and puts the centre exactly on the edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1.5f)]
    [InlineData(-0.5f, 0f)]
    public void Walls_sit_their_half_thickness_plus_offset_beyond_the_screen_edges(float offset, float beyond)
    {
        var host = new HeadlessHost(width: 1920, height: 1080);
        Camera cam = null!;
        BorderController borders = null!;
        host.Load(s =>
        {
            var camObj = s.CreateObject("cam");
            camObj.Transform.LocalPosition = new Vector3(2, 1, -10);
            cam = camObj.AddComponent<Camera>();
            cam.OrthographicSize = 9;
            borders = camObj.AddComponent<BorderController>();
            borders.myCamera = cam;
            // Added to the camera's z of -10 this gives 0, the plane the walls are expected in
            // below.
            borders.zOffset = 10;
            SceneObject Wall(string n)
            {
                var w = s.CreateObject(n);
                w.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
                return w;
            }
            borders.topBorder = Wall("top");
            borders.bottomBorder = Wall("bottom");
            borders.leftBorder = Wall("left");
            borders.rightBorder = Wall("right");
            borders.topBorderYOffset = borders.bottomBorderYOffset = offset;
            borders.leftBorderXOffset = borders.rightBorderXOffset = offset;
        });
        host.Step(3);
        // Half width is the orthographic size times the 16:9 aspect, so 16. With offset 0 and the
        // camera at (2, 1), the top wall is expected at y = 1 + 9 + 0.5 = 10.5 and the right one
        // at x = 2 + 16 + 0.5 = 18.5.
        float halfH = 9f, halfW = 9f * 16f / 9f;
        var top = borders.topBorder!.Transform;
        Assert.Equal(1 + halfH + beyond, top.Position.Y, 3);
        Assert.Equal(2f, top.Position.X, 3);
        Assert.Equal(0f, top.Position.Z, 3);
        // A wall spans 2.1 half extents, 33.6 units for a 32 unit wide view, so it reaches a
        // little past the corners.
        Assert.Equal(halfW * 2.1f, top.LocalScale.X, 3);
        Assert.Equal(1f, top.LocalScale.Y, 3);
        Assert.Equal(1 - halfH - beyond, borders.bottomBorder!.Transform.Position.Y, 3);
        Assert.Equal(2 - halfW - beyond, borders.leftBorder!.Transform.Position.X, 3);
        Assert.Equal(2 + halfW + beyond, borders.rightBorder!.Transform.Position.X, 3);
        Assert.Equal(halfH * 2.1f, borders.rightBorder.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void An_empty_wall_field_is_skipped()
    {
        var host = new HeadlessHost();
        BorderController borders = null!;
        host.Load(s =>
        {
            var camObj = s.CreateObject("cam");
            var cam = camObj.AddComponent<Camera>();
            borders = camObj.AddComponent<BorderController>();
            borders.myCamera = cam;
            var w = s.CreateObject("top");
            w.AddComponent<BoxCollider2D>();
            borders.topBorder = w;
        });
        host.Step(2);
        Assert.Empty(host.Log.Errors);
        // The other three fields stay null, and the assigned wall must still be moved out to its
        // edge.
        Assert.True(borders.topBorder!.Transform.Position.Y > 4.9f);
    }

    [Fact]
    public void With_bars_the_walls_follow_the_full_screen_not_the_fitted_picture()
    {
        // A 2:1 screen: the fitted viewport leaves bars left and right, the walls stand at the screen's edges beyond them.
        var host = new HeadlessHost(width: 2000, height: 1000);
        BorderController borders = null!;
        host.Load(s =>
        {
            var camObj = s.CreateObject("cam");
            camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
            var cam = camObj.AddComponent<Camera>();
            cam.OrthographicSize = 9;
            camObj.AddComponent<CameraSizeScript>();
            borders = camObj.AddComponent<BorderController>();
            borders.myCamera = cam;
            borders.zOffset = 10;
            var w = s.CreateObject("right");
            w.AddComponent<BoxCollider2D>();
            // The collider keeps its default size here; the 18.5 expected below is the screen edge
            // at 18 plus half of a 1 unit thickness. A wall set against the fitted picture would
            // stand at 16.5.
            borders.rightBorder = w;
        });
        host.Step(3);
        // Visible half width of the fitted 16:9 picture is 16; the screen's edge maps to 16 × 9/8 = 18.
        Assert.Equal(18.5f, borders.rightBorder!.Transform.Position.X, 2);
    }
}
