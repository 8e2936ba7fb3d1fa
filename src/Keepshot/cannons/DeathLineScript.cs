using Keepshot.Engine;

namespace Keepshot;

/// <summary>A trigger around the play field that sends balls back to their cannon's pool, and removes balls that have none.</summary>
public sealed class DeathLineScript : Component
{
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.SceneObject.Tag != Tags.Ball) return;
        var ball = other.SceneObject.GetComponent<BallScript>()!;
        // A ball no cannon owns (the bonus cannons' balls) has no pool to go back to: left flying it
        // would live for ever off screen, so it is removed.
        if (ball.myShootingScript != null) ball.DestroyBall();
        else Destroy(ball.SceneObject);
    }
}
