using Keepshot.Engine;

namespace Keepshot.Tests.Cannons;

/// <summary>Writes its object's name into a shared list when the object is switched off.</summary>
internal sealed class DisableRecorder : Component
{
    public List<string> Order = new();

    protected override void OnDisabled() => Order.Add(Name);
}
