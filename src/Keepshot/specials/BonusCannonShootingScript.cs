using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// One bonus cannon: every shot is a new ball pushed along the cannon's facing. Four shots a second a cannon, each
/// ball gone at the death line: the balls that went come back as the new ones (as a clone would come).
/// </summary>
public sealed class BonusCannonShootingScript : Component
{
    public SceneObject? ballToSpawn;
    public SceneObject? gunEnd;
    public float firingSpeed = 0.25f;
    public float firingPower = 1f;
    public bool isFiring;
    public bool isPaused;

    [NotCloned] private Stack<BonusCannonShotLoop>? _stopped;

    public void StartShooting()
    {
        isFiring = true;
        RunRoutine(_stopped != null && _stopped.Count > 0 ? _stopped.Pop() : new BonusCannonShotLoop(this));
    }

    /// <summary>A loop that has stopped firing, kept for the next reward.</summary>
    internal void PutAway(BonusCannonShotLoop loop) => (_stopped ??= new Stack<BonusCannonShotLoop>()).Push(loop);

    public void StopShooting() => isFiring = false;

    public void SetCanonPaused(bool value) => isPaused = value;

    public void ShootBall()
    {
        if (!isFiring) return;
        var ball = Game.InstantiateRecycled(ballToSpawn!, gunEnd!.Transform.Position);
        ball.GetComponent<Rigidbody2D>()?.AddForce(Transform.Right * firingPower);
    }
}
