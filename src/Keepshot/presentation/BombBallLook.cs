/*
 * Each update compares the ball's bomb flag with the last one seen and writes the sprite's colour
 * only when they differ.
 */
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Tints a ball hot while it is a bomb, so players see the power-up at work.</summary>
public sealed class BombBallLook : Component
{
    private static readonly Color BombTint = new(1f, 0.45f, 0.25f, 1f);

    [NotCloned] private BallScript? _ball;
    [NotCloned] private SpriteRenderer? _sprite;
    [NotCloned] private Color _normal;
    [NotCloned] private bool _wasBomb;

    protected override void OnRecycled(Component template)
    {
        _ball = null;
        _sprite = null;
        _normal = default;
        _wasBomb = false;
    }

    protected override void OnFirstFrame()
    {
        _ball = GetComponent<BallScript>();
        _sprite = GetComponent<SpriteRenderer>();
        // Captured before any tint, because OnUpdate returns early until both references are set;
        // this is the colour restored when the bomb state ends.
        _normal = _sprite?.Color ?? Color.White;
    }

    protected override void OnUpdate()
    {
        if (_ball == null || _sprite == null || _ball.isBomb == _wasBomb) return;
        _wasBomb = _ball.isBomb;
        _sprite.Color = _wasBomb ? BombTint : _normal;
    }
}
