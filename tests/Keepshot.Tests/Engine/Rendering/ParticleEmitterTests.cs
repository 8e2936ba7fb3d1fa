using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Rendering;

public class ParticleEmitterTests
{
    /// <summary>A spent burst leaves the frame's drawing (a crowd of them would cost every frame) and comes back when it bursts again.</summary>
    [Fact]
    public void A_spent_burst_costs_the_draw_list_nothing_until_it_bursts_again()
    {
        var host = RenderScene.Host();
        var sprite = RenderScene.UnitSprite();
        ParticleEmitter burst = null!;
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            burst = s.CreateObject("Burst").AddComponent<ParticleEmitter>();
            burst.Sprite = sprite;
            burst.BurstCount = 8;
            burst.MinLife = burst.MaxLife = 0.1f;
        });
        host.Step();
        Assert.Equal(1, host.Game.Renderer.DrawableCount);
        Assert.Equal(8 * 6, RenderScene.BatchesOf(RenderScene.Render(host), sprite.Texture).Sum(b => b.IndexCount));

        host.Step(12);
        Assert.Equal(0, burst.AliveCount);
        Assert.Equal(0, host.Game.Renderer.DrawableCount);
        Assert.Empty(RenderScene.BatchesOf(RenderScene.Render(host), sprite.Texture));

        burst.Emit();
        Assert.Equal(1, host.Game.Renderer.DrawableCount);
        Assert.Equal(8 * 6, RenderScene.BatchesOf(RenderScene.Render(host), sprite.Texture).Sum(b => b.IndexCount));

        // Switched off while spent and on again after bursting: drawn once, as before.
        host.Step(12);
        burst.Enabled = false;
        burst.Emit();
        burst.Enabled = true;
        Assert.Equal(1, host.Game.Renderer.DrawableCount);
    }

    /// <summary>A spent burst hands its particle array back and the next burst of that size takes it: a crowd dying allocates none.</summary>
    [Fact]
    public void Spent_bursts_hand_their_arrays_to_the_next_ones()
    {
        var host = RenderScene.Host();
        var sprite = RenderScene.UnitSprite();
        var arrays = host.Game.Renderer.ParticleArrays;
        ParticleEmitter first = null!, live = null!;
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            first = Burst(s, sprite, "First", life: 0.1f);
            live = Burst(s, sprite, "Live", life: 5f);
        });
        host.Step();
        Assert.Equal(0, arrays.FreeCount);
        host.Step(12);
        Assert.Equal(0, first.AliveCount);
        Assert.Equal(1, arrays.FreeCount);

        first.Emit();
        Assert.Equal(0, arrays.FreeCount);
        Assert.Equal(8, first.AliveCount);

        // Taken away mid-burst, it hands its array back too.
        host.Game.Destroy(live.SceneObject);
        host.Step();
        Assert.Equal(1, arrays.FreeCount);
    }

    /// <summary>
    /// The burst writes its quads straight into the list: each must be the quad its particle gives (the corners
    /// through the camera, its colour between start and end, stretched along its motion), in particle order.
    /// </summary>
    [Fact]
    public void Each_particle_is_drawn_as_the_quad_it_gives()
    {
        var host = RenderScene.Host(800, 600);
        var sprite = new Sprite("part", new Texture("t", 64, 32), 100f, source: new PixelRect(8, 4, 32, 16));
        ParticleEmitter burst = null!;
        Camera camera = null!;
        host.Load(s =>
        {
            camera = RenderScene.AddCamera(s, size: 4f, position: new Vector3(0.3f, -0.2f, -10));
            burst = Burst(s, sprite, "Burst", life: 2f);
            burst.Transform.LocalPosition = new Vector3(1.2f, 0.7f, 0);
            burst.BurstCount = 12;
            burst.MinLife = 0.5f;
            burst.Stretch = 0.08f;
            burst.StartColor = new Color(1f, 0.5f, 0.25f, 1f);
            burst.EndColor = new Color(0.2f, 0.9f, 0.4f, 0f);
        });
        host.Step(9);
        var list = RenderScene.Render(host);
        var drawn = RenderScene.BatchesOf(list, sprite.Texture).SelectMany(b => RenderScene.Quads(list, b)).ToList();

        var view = camera.ViewFor(800, 600);
        var expected = new DrawList();
        expected.Begin(800, 600, Color.Black);
        var tex = sprite.Texture;
        float u0 = 8f / 64, u1 = 40f / 64, v0 = 4f / 32, v1 = 20f / 32;
        foreach (var p in burst.Particles.ToArray())
        {
            float t = p.Age / p.Life;
            float half = (burst.StartSize + (burst.EndSize - burst.StartSize) * t) * 0.5f;
            var color = Color.Lerp(burst.StartColor, burst.EndColor, t);
            float speed = p.Velocity.Length();
            var along = speed > 1e-4f ? p.Velocity / speed : Vector2.UnitX;
            var a = along * half * (1f + burst.Stretch * speed);
            var side = new Vector2(-along.Y, along.X) * half;
            expected.AddQuad(tex, view.WorldToWindow(p.Position - a + side), view.WorldToWindow(p.Position + a + side),
                view.WorldToWindow(p.Position + a - side), view.WorldToWindow(p.Position - a - side), color, u0, v0, u1, v1);
        }
        var want = RenderScene.Quads(expected, expected.Batches.Single());
        Assert.True(want.Count > 6, $"only {want.Count} particles alive");
        Assert.Equal(want, drawn);
        Assert.False(RenderScene.BatchesOf(list, sprite.Texture).Single().OpaqueColor);
    }

    private static ParticleEmitter Burst(Scene scene, Sprite sprite, string name, float life)
    {
        var burst = scene.CreateObject(name).AddComponent<ParticleEmitter>();
        burst.Sprite = sprite;
        burst.BurstCount = 8;
        burst.MinLife = burst.MaxLife = life;
        return burst;
    }
}
