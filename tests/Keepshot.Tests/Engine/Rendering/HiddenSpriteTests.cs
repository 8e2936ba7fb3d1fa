using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Rendering;

public class HiddenSpriteTests
{
    /// <summary>
    /// A sprite faded to nothing leaves the frame's drawing and comes back, in its own place in the draw order, when
    /// its alpha rises again (through its colour or an animation); one hidden from the start keeps the place it was
    /// enabled in; a switched-off one stays out whatever its colour.
    /// </summary>
    [Fact]
    public void Hidden_sprites_leave_the_drawing_and_come_back_in_their_place()
    {
        var host = RenderScene.Host();
        var sprite = RenderScene.UnitSprite();
        SpriteRenderer first = null!, middle = null!, last = null!, hiddenAtStart = null!;
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            first = RenderScene.AddSprite(s, sprite, new Vector3(-1, 0, 0), name: "First");
            hiddenAtStart = RenderScene.AddSprite(s, sprite, new Vector3(-0.5f, 0.5f, 0), name: "HiddenAtStart");
            hiddenAtStart.Color = Color.White.WithAlpha(0);
            middle = RenderScene.AddSprite(s, sprite, new Vector3(0, 0, 0), name: "Middle");
            last = RenderScene.AddSprite(s, sprite, new Vector3(0.5f, 0, 0), name: "Last");
        });
        host.Step();
        var renderer = host.Game.Renderer;
        Assert.Equal(3, renderer.SpriteCount);
        Assert.Equal(new[] { -1f, 0f, 0.5f }, DrawnCentres(host, sprite));

        middle.Color = new Color(1, 1, 1, 0);
        Assert.Equal(2, renderer.SpriteCount);
        Assert.Equal(new[] { -1f, 0.5f }, DrawnCentres(host, sprite));

        ((IAnimatableColor)middle).AnimatedColor = middle.Color.WithAlpha(0.5f);
        hiddenAtStart.Color = Color.White;
        Assert.Equal(4, renderer.SpriteCount);
        Assert.Equal(new[] { -1f, -0.5f, 0f, 0.5f }, DrawnCentres(host, sprite));

        // Switched off, a colour change does not bring it back; switched on again, it shows as its colour says.
        last.Enabled = false;
        last.Color = Color.White.WithAlpha(0);
        last.Color = Color.White;
        Assert.Equal(3, renderer.SpriteCount);
        last.Color = Color.White.WithAlpha(0);
        last.Enabled = true;
        Assert.Equal(3, renderer.SpriteCount);
        last.Color = Color.White;
        Assert.Equal(new[] { -1f, -0.5f, 0f, 0.5f }, DrawnCentres(host, sprite));

        host.Game.Destroy(middle.SceneObject);
        host.Step();
        Assert.Equal(3, renderer.SpriteCount);
    }

    /// <summary>The x of each drawn quad's centre in world units (camera of size 5 on a 1000-pixel window), in draw order.</summary>
    private static float[] DrawnCentres(HeadlessHost host, Sprite sprite)
    {
        var list = RenderScene.Render(host);
        return RenderScene.BatchesOf(list, sprite.Texture).SelectMany(b => RenderScene.Quads(list, b))
            .Select(q => MathF.Round(((q.TopLeft.X + q.TopRight.X) * 0.5f - 500f) / 100f, 3)).ToArray();
    }
}
