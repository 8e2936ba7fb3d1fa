using Keepshot.Engine;

namespace Keepshot;

/// <summary>The physics layers of the game and which of them touch.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreQueries = LayerMask.IgnoreQueriesLayer;
    public const int Enemy = 8;
    public const int KillArea = 9;
    public const int DeathArea = 10;
    public const int Ball = 11;
    public const int DeathLine = 12;
    public const int Player = 13;
    public const int Special = 14;
    public const int Box = 15;

    public static readonly LayerMask EnemyBodies = LayerMask.Of(Enemy);

    /// <summary>Sets the collision matrix: balls meet enemies, specials, boxes and death lines; kill areas meet cannons, enemies and inner areas.</summary>
    public static void Configure(PhysicsWorld physics)
    {
        // Continuous collision re-solves every ball that touches a non-moving body in the same step: with
        // a crowded field it costs twenty times the step itself. The game's fastest body (a ball at about
        // 12 units/s, 0.24 units a step) is far smaller per step than anything it can hit, so nothing tunnels.
        physics.ContinuousCollision = false;
        int[] all = { Default, IgnoreQueries, Enemy, KillArea, DeathArea, Ball, DeathLine, Player, Special, Box };
        foreach (var a in all)
            foreach (var b in all)
                physics.SetLayerCollision(a, b, false);
        void On(int a, int b) => physics.SetLayerCollision(a, b, true);
        On(Ball, Enemy);
        On(Ball, Special);
        On(Ball, Box);
        On(Ball, DeathLine);
        On(Ball, Default);
        On(KillArea, Player);
        On(KillArea, Enemy);
        On(KillArea, DeathArea);
        On(Special, DeathLine);
    }
}
