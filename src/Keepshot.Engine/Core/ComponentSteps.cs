namespace Keepshot.Engine;

/// <summary>The lifecycle hooks a component type overrides, as the generated component tables record them.</summary>
[Flags]
public enum ComponentSteps
{
    None = 0,
    Created = 1 << 0,
    FirstFrame = 1 << 1,
    Update = 1 << 2,
    CollisionEnter = 1 << 3,
    TriggerEnter = 1 << 4,
    Enabled = 1 << 5,
    Disabled = 1 << 6,
    Destroyed = 1 << 7,
}
