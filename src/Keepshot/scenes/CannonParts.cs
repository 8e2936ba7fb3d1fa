using Keepshot.Engine;

namespace Keepshot;

/// <summary>What makes an object a firing cannon in any scene: the muzzle, the chosen looks, the gun and its bot.</summary>
public static class CannonParts
{
    /// <summary>Adds the muzzle, the look selection (before the gun, so the pool is cloned with the chosen ball), the gun and a bot.</summary>
    public static PlayerShootingScript Add(SceneObject cannon, int controlId, float[] levelShootingSpeed, bool botOn, TemplateLibrary templates)
    {
        var muzzle = cannon.CreateChild("GunEnd");
        muzzle.Transform.LocalPosition = new System.Numerics.Vector3(MatchTuning.MuzzleDistance, 0, 0);
        var looks = cannon.AddComponent<PlayerSpriteSelection>();
        looks.selectableSpritesBalls = LookCatalog.BallSprites();
        looks.selectableSpritesCannons = LookCatalog.CannonSprites();
        var shooting = cannon.AddComponent<PlayerShootingScript>();
        shooting.ballToSpawn = templates.Load(MatchTemplates.Ball);
        shooting.gunEnd = muzzle;
        shooting.firingPower = MatchTuning.FiringPower;
        shooting.levelShootingSpeed = levelShootingSpeed;
        shooting.playerControlID = controlId;
        cannon.AddComponent<BotShootingScript>().Enabled = botOn;
        AddAimLine(cannon);
        return shooting;
    }

    /// <summary>Dots from the barrel's end (0.95 world units from the pivot) to 2.75 units out, shown for key and pad seats.</summary>
    private static void AddAimLine(SceneObject cannon)
    {
        var line = cannon.CreateChild("AimLine");
        line.AddComponent<AimLine>();
        const int Dots = 7;
        for (int i = 0; i < Dots; i++)
        {
            var dot = line.CreateChild("Dot" + i);
            dot.Transform.LocalPosition = new System.Numerics.Vector3(0.95f + i * 0.3f, 0, 0);
            var sprite = dot.AddComponent<SpriteRenderer>();
            sprite.Sprite = GameArt.Library.Particle;
            sprite.Size = new System.Numerics.Vector2(0.16f, 0.16f);
            sprite.SortingOrder = 28;
            sprite.Enabled = false;
        }
    }
}
