using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests;

/// <summary>
/// The game's own match templates (<see cref="MatchTemplates"/>) and cannon parts (<see cref="CannonParts"/>), each
/// built afresh for its caller, with only what a test needs set on top: a health, a speed, a muzzle, a power.
/// </summary>
internal static partial class MatchKit
{
    /// <summary>A fresh copy of the game's templates, so a test's overrides never reach another test's match.</summary>
    private static TemplateLibrary GameTemplates()
    {
        var templates = new TemplateLibrary();
        MatchTemplates.Register(templates);
        return templates;
    }

    /// <summary>The game's basic enemy (its body, areas, looks, sound and hit squash), with the given overrides.</summary>
    public static SceneObject RealEnemy(float? health = null, int? scoreValue = null, float? speed = null,
        float? bodyRadius = null, string? name = null, int? threatLevel = null)
    {
        var enemy = GameTemplates().Load(MatchTemplates.BasicEnemy);
        if (name is not null) enemy.Name = name;
        var h = enemy.GetComponent<EnemyHealth>()!;
        if (health is { } hp) h.health = hp;
        if (scoreValue is { } points) h.scoreValue = points;
        if (threatLevel is { } threat) h.threatLevel = threat;
        if (speed is { } s) enemy.GetComponent<EnemyMovement>()!.movementSpeed = s;
        if (bodyRadius is { } r) enemy.GetComponent<CircleCollider2D>()!.Radius = r;
        return enemy;
    }

    /// <summary>The game's standard ball, with its bomb blast and look.</summary>
    public static SceneObject RealBall(float? mass = null)
    {
        var ball = GameTemplates().Load(MatchTemplates.Ball);
        if (mass is { } m) ball.GetComponent<Rigidbody2D>()!.Mass = m;
        return ball;
    }

    /// <summary>
    /// A cannon object with the game's cannon parts (muzzle, looks, gun, a bot switched off, aim line), firing the
    /// given ball; the muzzle distance and the power are the test's.
    /// </summary>
    public static PlayerShootingScript RealCannonParts(SceneObject cannon, int seat, SceneObject ball, float[] levels,
        float muzzle, float power)
    {
        var shooting = CannonParts.Add(cannon, seat, levels, botOn: false, GameTemplates());
        shooting.ballToSpawn = ball;
        shooting.gunEnd!.Transform.LocalPosition = new Vector3(muzzle, 0, 0);
        shooting.firingPower = power;
        return shooting;
    }
}
