using Keepshot.Engine;

namespace Keepshot;

/// <summary>Switches its object off after it has been shown for a while (real seconds, so a pause does not hold it).</summary>
public sealed class HideAfterSeconds : Component
{
    public float seconds = 4f;

    [NotCloned] private float _shown;

    protected override void OnEnabled() => _shown = 0;

    protected override void OnUpdate()
    {
        _shown += Clock.UnscaledDeltaTime;
        if (_shown >= seconds) SceneObject.SetActive(false);
    }
}
