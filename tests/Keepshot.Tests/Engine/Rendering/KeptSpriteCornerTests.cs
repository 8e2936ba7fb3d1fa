/*
 * Draws a sprite at the bottom of a transform chain, applies one named change, and compares the
 * drawn quad with corners computed from the renderer and the camera. Two frames are drawn before
 * the change, so there is something kept that could go stale, and two after it, so a wrongly
 * refreshed result shows up as well. Change picks the mutation and reports whether the sprite
 * should still show; AssertQuadWhereItBelongs renders a new frame each time it is called.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Rendering;

/// <summary>
/// The frame keeps a sprite's window corners while nothing they come from changes. After any change the quad must be
/// exactly where the sprite's world corners through the camera put it (or gone when the sprite no longer shows),
/// whichever link of its chain changed.
/// </summary>
public class KeptSpriteCornerTests
{
    /// <summary>
    /// Filled in while the scene loads and handed to Change, so that a case can reach any link of
    /// the chain. Top and Other start outside the chain and join it only in the cases that reparent
    /// to them.
    /// </summary>
    private sealed class Setup
    {
        public Camera Camera = null!;
        public SpriteRenderer Sprite = null!;
        public Transform Child = null!, Parent = null!, Grandparent = null!, Top = null!;
        public SceneObject Other = null!;
        public Sprite OtherPicture = null!;
    }

    /// <summary>
    /// Each name must match a case in Change, which throws ArgumentException for an unknown one, so
    /// a misspelt name fails instead of passing untested.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "child moves", "child turns", "child scales", "parent moves", "parent turns", "grandparent moves",
        "grandparent scales", "top of a deep chain moves", "child moves to another parent", "parent moves to another parent",
        "flipped", "sprite swapped", "size set", "tinted", "camera moves", "camera zooms", "screen shrinks",
        "disabled", "parent deactivated", "moved under an inactive object", "inactive new parent activated",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_quad_follows_every_change_it_depends_on(string change)
    {
        var host = RenderScene.Host();
        var set = new Setup();
        // The pivot is off centre, so a turn or a scale moves the four corners by different
        // amounts and a mistake about the pivot cannot cancel out.
        var picture = new Sprite("picture", new Texture("picture", 100, 100), 100, new Vector2(0.25f, 0.75f));
        // Differs from the first picture in texture, size and pivot: 50 by 100 pixels at 50 per
        // unit is 1 by 2 units, against 1 by 1. A swap that refreshed only the texture would leave
        // the corners wrong.
        set.OtherPicture = new Sprite("other", new Texture("other", 50, 100), 50, new Vector2(0.5f, 0f));
        host.Load(s =>
        {
            set.Camera = RenderScene.AddCamera(s);
            set.Top = s.CreateObject("Top").Transform;
            set.Grandparent = s.CreateObject("Grandparent").Transform;
            set.Parent = s.CreateObject("Parent").Transform;
            set.Parent.SetParent(set.Grandparent);
            set.Sprite = RenderScene.AddSprite(s, picture, new Vector3(0.5f, -0.25f, 0), name: "Child");
            set.Child = set.Sprite.Transform;
            set.Child.SetParent(set.Parent, keepWorld: false);
            set.Parent.LocalPosition = new Vector3(0.5f, 0.5f, 0);
            // With the parent's offset, this turn gives the chain a transform that is not the
            // identity, so leaving out a link would move the quad.
            set.Grandparent.LocalRotation = 10;
            set.Other = s.CreateObject("Other");
            set.Other.Transform.LocalPosition = new Vector3(-1, 1, 0);
        });
        host.Step();
        // Twice, so the second frame draws from what the first kept.
        RenderScene.Render(host);
        AssertQuadWhereItBelongs(host, set.Sprite, shown: true);

        bool shown = Change(host, set, change);
        AssertQuadWhereItBelongs(host, set.Sprite, shown);
        // And once more with nothing changed: what was kept now is right too.
        AssertQuadWhereItBelongs(host, set.Sprite, shown);
    }

    // Applies the change; returns whether the sprite still shows.
    private static bool Change(HeadlessHost host, Setup set, string change)
    {
        switch (change)
        {
            case "child moves": set.Child.LocalPosition += new Vector3(0.125f, 0.5f, 0); break;
            case "child turns": set.Child.LocalRotation = 33; break;
            case "child scales": set.Child.LocalScale = new Vector3(1.5f, -0.5f, 1); break;
            case "parent moves": set.Parent.LocalPosition += new Vector3(-0.75f, 0, 0); break;
            case "parent turns": set.Parent.LocalRotation = -20; break;
            case "grandparent moves": set.Grandparent.LocalPosition = new Vector3(0, -1, 0); break;
            case "grandparent scales": set.Grandparent.LocalScale = new Vector3(2, 2, 1); break;
            // Four transforms up: deeper than what is kept, so it is worked out every frame.
            case "top of a deep chain moves":
                set.Grandparent.SetParent(set.Top);
                // Draws a frame with the longer chain first, so that moving Top is the only change
                // the next frame has to notice.
                RenderScene.Render(host);
                set.Top.LocalPosition = new Vector3(1, 1, 0);
                break;
            case "child moves to another parent": set.Child.SetParent(set.Other.Transform, keepWorld: false); break;
            case "parent moves to another parent": set.Parent.SetParent(set.Other.Transform, keepWorld: false); break;
            case "flipped": set.Sprite.FlipX = true; set.Sprite.FlipY = true; break;
            case "sprite swapped": set.Sprite.Sprite = set.OtherPicture; break;
            case "size set": set.Sprite.Size = new Vector2(3, 0.5f); break;
            case "tinted": set.Sprite.Color = new Color(0.5f, 1, 0.25f, 0.75f); break;
            case "camera moves": set.Camera.Transform.LocalPosition += new Vector3(0.5f, 0.25f, 0); break;
            case "camera zooms": set.Camera.OrthographicSize = 3; break;
            // Changes both the pixels per unit and the window's centre while no transform or
            // camera property is touched.
            case "screen shrinks": host.Game.Screen.Width = 640; host.Game.Screen.Height = 480; break;
            case "disabled": set.Sprite.Enabled = false; return false;
            case "parent deactivated": set.Parent.SceneObject.SetActive(false); return false;
            case "moved under an inactive object":
                set.Other.SetActive(false);
                set.Child.SetParent(set.Other.Transform);
                return false;
            case "inactive new parent activated":
                set.Other.SetActive(false);
                set.Child.SetParent(set.Other.Transform);
                // Draws a frame while the sprite is hidden under its new parent, so the activation
                // that follows has to bring it back at the new place.
                RenderScene.Render(host);
                set.Other.SetActive(true);
                break;
            default: throw new ArgumentException(change);
        }
        return true;
    }

    /// <summary>
    /// The texture is read from the renderer at the time of the call, so after a swap the search is
    /// for the new picture's batch. A shown sprite must give exactly one batch holding one quad; a
    /// hidden one must give no batch with that texture.
    /// </summary>
    private static void AssertQuadWhereItBelongs(HeadlessHost host, SpriteRenderer r, bool shown)
    {
        var list = RenderScene.Render(host);
        var texture = r.Sprite!.Texture;
        var batches = RenderScene.BatchesOf(list, texture);
        if (!shown)
        {
            Assert.Empty(batches);
            return;
        }
        var q = Assert.Single(RenderScene.Quads(list, Assert.Single(batches)));
        Assert.True(r.GetWorldCorners(out var tl, out var tr, out var br, out var bl));
        var cam = host.Game.Renderer.MainCamera!;
        float h = host.Game.Screen.Height;
        AssertAt(q.TopLeft, tl);
        AssertAt(q.TopRight, tr);
        AssertAt(q.BottomRight, br);
        AssertAt(q.BottomLeft, bl);
        var s = r.Sprite;
        // A flip exchanges texture coordinates and leaves the corners where they are: with FlipX
        // the top-left vertex takes U1 in place of U0.
        float u0 = r.FlipX ? s.U1 : s.U0, v0 = r.FlipY ? s.V1 : s.V0;
        Assert.Equal((u0, v0), (q.TopLeft.U, q.TopLeft.V));
        Assert.Equal(r.Color, new Color(q.TopLeft.R, q.TopLeft.G, q.TopLeft.B, q.TopLeft.A));

        // Screen y counts up from the bottom and vertex y down from the top, hence h - y: screen y
        // 750 on a height of 1000 is window y 250. The comparison is exact, so drawing must round
        // just as WorldToScreenPoint does.
        void AssertAt(Vertex v, Vector2 world)
        {
            var screen = cam.WorldToScreenPoint(new Vector3(world, 0));
            Assert.Equal((screen.X, h - screen.Y), (v.X, v.Y));
        }
    }
}
