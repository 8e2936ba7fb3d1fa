using Keepshot.Engine;

namespace Keepshot;

/// <summary>A trigger around the play field that sends balls back to their cannon's pool.</summary>
public sealed class DeathLineScript : Component
{
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.SceneObject.Tag != Tags.Ball) return;
        var ball = other.SceneObject.GetComponent<BallScript>()!;
        // A ball no cannon owns has no pool to go back to.
        if (ball.myShootingScript != null) ball.DestroyBall();
    }
}
