using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Drifts its object steadily along a direction measured in its own axes.</summary>
public sealed class TranslateInDirection : Component
{
    public float speed = 1f;
    public Vector3 direction;

    protected override void OnRecycled(Component template)
    {
        var t = (TranslateInDirection)template;
        speed = t.speed;
        direction = t.direction;
    }

    protected override void OnUpdate() => Transform.Translate(direction * speed * DeltaTime);
}
