using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Aims a spawned bonus object's drift at a point near the middle of the field, and removes it once
/// it has drifted out of the field on the far side, so missed bonus objects do not pile up off screen.
/// </summary>
public sealed class DriftTowardField : Component
{
    /// <summary>Half size of the area around the centre the drift aims at, world units.</summary>
    public float aimSpread = 5f;

    /// <summary>Distance from the centre beyond which a drifting object is gone for good.</summary>
    public float leaveDistance = 24f;

    protected override void OnRecycled(Component template)
    {
        var t = (DriftTowardField)template;
        aimSpread = t.aimSpread;
        leaveDistance = t.leaveDistance;
    }

    protected override void OnFirstFrame()
    {
        var drift = GetComponent<TranslateInDirection>();
        if (drift == null) return;
        var target = new Vector3(Random.Range(-aimSpread, aimSpread), Random.Range(-aimSpread * 0.6f, aimSpread * 0.6f), 0);
        drift.direction = MathUtil.NormalizedOrZero(target - Transform.Position);
    }

    protected override void OnUpdate()
    {
        if (Transform.Position.XY().Length() > leaveDistance) Destroy(SceneObject);
    }
}
