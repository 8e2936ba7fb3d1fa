using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Something for the menu's cannons to shoot at: it circles the centre slowly and squashes when hit.</summary>
public sealed class PracticeTarget : Component
{
    /// <summary>Degrees per second around the centre.</summary>
    public float orbitSpeed = 8f;
    public int hits;

    protected override void OnUpdate()
    {
        var p = Transform.Position.XY();
        var turned = MathUtil.Rotate(p, orbitSpeed * DeltaTime);
        Transform.Position = new Vector3(turned, Transform.Position.Z);
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.Other.Tag != Tags.Ball) return;
        hits++;
        GetComponent<Animator>()?.SetBool(PanelFlags.IsDamaged, true);
    }
}
