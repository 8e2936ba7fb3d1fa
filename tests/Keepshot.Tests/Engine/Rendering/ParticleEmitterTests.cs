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
}
