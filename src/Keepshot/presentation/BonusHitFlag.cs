using Keepshot.Engine;

namespace Keepshot;

/// <summary>Sets the hit flag of a bonus object's animation on every ball hit, so it squashes like an enemy.</summary>
public sealed class BonusHitFlag : Component
{
    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.Other.Tag == Tags.Ball) GetComponent<Animator>()?.SetBool(PanelFlags.IsDamaged, true);
    }
}
