/*
 * Runs a shared countdown for a group of cannons. Adding time shows them and starts their firing;
 * the per-frame update spends the time and turns this object, then hides and stops them once the
 * time has dropped below zero. A pause holds both countdown and rotation.
 */
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The rotating bonus cannons: out while their time runs, turning about this object, put away when it runs out.</summary>
public sealed class BonusCannonManager : Component
{
    public SceneObject[] myCannons = Array.Empty<SceneObject>();
    public bool cannonsActivated;
    public float bonusCannonTime;
    public bool isPaused;
    public float rotationSpeed = 20f;

    protected override void OnUpdate()
    {
        if (bonusCannonTime > 0f && !isPaused)
        {
            cannonsActivated = true;
            // The last step normally overshoots: 0.01 left minus a 0.02 frame gives -0.01, which
            // the branch below picks up on the next frame.
            bonusCannonTime -= DeltaTime;
            Transform.Rotate(rotationSpeed * DeltaTime);
        }
        else if (bonusCannonTime < 0f && cannonsActivated)
        {
            cannonsActivated = false;
            DeactivateCannons();
        }
    }

    public void AddBonusCannonTime(float time)
    {
        cannonsActivated = true;
        bonusCannonTime += time;
        ActivateCannons();
    }

    public void ActivateCannons()
    {
        foreach (var c in myCannons)
        {
            c.GetComponent<SpriteRenderer>()!.Enabled = true;
            c.GetComponent<BonusCannonShootingScript>()!.StartShooting();
        }
    }

    public void DeactivateCannons()
    {
        foreach (var c in myCannons)
        {
            c.GetComponent<SpriteRenderer>()!.Enabled = false;
            c.GetComponent<BonusCannonShootingScript>()!.StopShooting();
        }
    }

    public void SetCannonsPaused(bool value)
    {
        isPaused = value;
        foreach (var c in myCannons) c.GetComponent<BonusCannonShootingScript>()!.SetCanonPaused(value);
    }
}
