using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Physics;

/// <summary>Logs the contact notifications its object receives; optionally runs a handler on trigger enters.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<Collider2D> Triggers = new();
    public readonly List<Collision2D> Collisions = new();
    public Action<Collider2D>? OnTrigger;

    protected override void OnTriggerEnter(Collider2D other)
    {
        Triggers.Add(other);
        OnTrigger?.Invoke(other);
    }

    protected override void OnCollisionEnter(Collision2D collision) => Collisions.Add(collision);
}
