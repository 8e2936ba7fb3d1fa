using System.Numerics;

namespace Keepshot;

/// <summary>The tunable numbers of a match, with their units.</summary>
public static class MatchTuning
{
    /// <summary>Half the visible height of the play field, in world units (the field is 32 × 18).</summary>
    public const float CameraHalfHeight = 9f;

    // ---- cannons ----
    /// <summary>Fire interval per fortress level, in scaled seconds.</summary>
    public static readonly float[] LevelShootingSpeed = { 0.55f, 0.46f, 0.39f, 0.33f, 0.28f, 0.24f, 0.21f, 0.19f, 0.17f };

    /// <summary>Force of one physics step on a ball of mass 1: 600 gives a launch speed of 12 units per second.</summary>
    public const float FiringPower = 600f;
    public const float BallMass = 1f;
    public const float BallRadius = 0.17f;
    public const float BallBounciness = 1f;

    /// <summary>Distance of the cannons from the fortress centre (a lone cannon sits in the centre).</summary>
    public const float CannonRingRadius = 1.2f;

    /// <summary>Reach of a cannon: an enemy's kill area touching this circle catches the players. It covers the centre, so no enemy slips past.</summary>
    public const float CannonReach = 1.3f;
    public const float MuzzleDistance = 1.25f;

    /// <summary>Facing of each seat's cannon, in degrees: toward its joystick at the screen's edge.</summary>
    public static readonly float[] SeatAngles = { 225f, 45f, 315f, 135f, 180f, 0f };

    // ---- enemies ----
    public const float EnemySize = 1.4f;
    public const float EnemyBodyRadius = 0.62f;
    public const float KillAreaRadius = 0.68f;
    public const float DeathAreaRadius = 0.34f;

    /// <summary>Speed of merged enemies (spawned ones get theirs from the spawner), world units per second.</summary>
    public const float TemplateSpeed = 0.14f;

    /// <summary>Spawn rectangles just outside the four edges of the field.</summary>
    public static readonly Vector2 TopMin = new(-14f, 9.8f), TopMax = new(14f, 10.8f);
    public static readonly Vector2 BottomMin = new(-14f, -10.8f), BottomMax = new(14f, -9.8f);
    public static readonly Vector2 LeftMin = new(-17.6f, -7f), LeftMax = new(-16.6f, 7f);
    public static readonly Vector2 RightMin = new(16.6f, -7f), RightMax = new(17.6f, 7f);

    /// <summary>Radius of the circle a continue clears around the fortress, in world units.</summary>
    public const float ClearingRadius = 6.5f;
}
