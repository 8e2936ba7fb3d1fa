using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Walks an enemy in a straight line toward the centre, or toward a temporary target while one is
/// set; a stop counter freezes it for a while, and the end of the match freezes it for good.
/// </summary>
public sealed class EnemyMovement : Component
{
    /// <summary>Distance at which a temporary target counts as reached.</summary>
    private const float ArriveDistance = 0.1f;

    public float movementSpeed = 1f;
    public Vector3 temporaryTarget;
    private bool gameEnded;
    private bool hasKilledPlayers;
    private float stoppedTimeRemaining;

    public bool GameEnded => gameEnded;
    public bool HasKilledPlayers => hasKilledPlayers;
    public float StoppedTimeRemaining => stoppedTimeRemaining;

    protected override void OnRecycled(Component template)
    {
        var t = (EnemyMovement)template;
        movementSpeed = t.movementSpeed;
        temporaryTarget = t.temporaryTarget;
        gameEnded = t.gameEnded;
        hasKilledPlayers = t.hasKilledPlayers;
        stoppedTimeRemaining = t.stoppedTimeRemaining;
    }

    protected override void OnUpdate()
    {
        float dt = DeltaTime;
        if (stoppedTimeRemaining >= 0f)
        {
            stoppedTimeRemaining -= dt;
            return;
        }
        if (gameEnded)
        {
            // The enemy that caught a player walks onto it, then stands there for the rest of the match.
            if (hasKilledPlayers && HasTarget()) MoveTowardTarget(dt);
            return;
        }
        if (HasTarget()) MoveTowardTarget(dt);
        else Transform.Translate(MathUtil.NormalizedOrZero(-Transform.Position) * movementSpeed * dt);
    }

    private bool HasTarget() => !MathUtil.ApproximatelyEqual(temporaryTarget, Vector3.Zero);

    private void MoveTowardTarget(float dt)
    {
        var dir = MathUtil.NormalizedOrZero(temporaryTarget - Transform.Position);
        Transform.Translate(dir * movementSpeed * dt);
        if (Vector3.Distance(temporaryTarget, Transform.Position) < ArriveDistance) temporaryTarget = Vector3.Zero;
    }

    public void SetTemporaryTarget(Vector3 aNewTarget)
    {
        if (!hasKilledPlayers) temporaryTarget = aNewTarget;
    }

    public void SetGameEnded(bool value) => gameEnded = value;
    public void SetHasKilledPlayer(bool value) => hasKilledPlayers = value;
    public void AddStoppedTime(float value) => stoppedTimeRemaining += value;
    public void AddMovementSpeed(float value) => movementSpeed += value;
}
