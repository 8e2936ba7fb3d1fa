using Keepshot.Engine;

namespace Keepshot;

/// <summary>The catch moment of a match: its red rings and glow (hidden until a catch) and its hit sound.</summary>
public static class CatchMomentParts
{
    public static void Build(Scene scene)
    {
        var art = GameArt.Library;
        var root = scene.CreateObject("CatchMoment");
        var moment = root.AddComponent<CatchMoment>();
        var glow = root.CreateChild("Glow").AddComponent<SpriteRenderer>();
        glow.Sprite = art.Flash;
        glow.Size = new System.Numerics.Vector2(7f, 7f);
        glow.SortingOrder = 28; // over the fortress, under its cannons
        glow.Enabled = false;
        moment.glow = glow;
        for (int i = 0; i < CatchMoment.PulseCount; i++)
        {
            var ring = root.CreateChild("Pulse" + i).AddComponent<SpriteRenderer>();
            ring.Sprite = art.Shockwave;
            ring.SortingOrder = 45;
            ring.Enabled = false;
            moment.pulses.Add(ring);
        }
        var audio = root.AddComponent<AudioSource>();
        audio.Clip = GameArt.Sounds.CatchHit;
        moment.hitSound = audio;
    }
}
