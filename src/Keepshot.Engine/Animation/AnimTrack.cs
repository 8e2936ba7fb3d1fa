/*
 * Keeps keys sorted by time, whatever order they are added in, so Sample can stop at the first key
 * not before the asked time and blend from its predecessor.
 */
using System.Numerics;

namespace Keepshot.Engine;

/// <summary>Keyframed values of one property of one object (the animator's own, or a child found by name path "A/B").</summary>
public sealed class AnimTrack
{
    private readonly List<(float Time, Vector4 Value)> _keys = new();

    public AnimTrack(AnimProperty property, string? childPath = null)
    {
        Property = property;
        ChildPath = childPath;
    }

    public AnimProperty Property { get; }
    public string? ChildPath { get; }

    /// <summary>Smooth in-out easing between keys instead of straight lines.</summary>
    public bool Smooth { get; init; } = true;

    public float EndTime => _keys.Count == 0 ? 0 : _keys[^1].Time;

    public AnimTrack Key(float time, Vector4 value)
    {
        // Only strictly later keys are passed, so a key at an equal time lands after those already
        // there.
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        _keys.Insert(i, (time, value));
        return this;
    }

    public AnimTrack Key(float time, float x, float y = 0, float z = 0, float w = 0) => Key(time, new Vector4(x, y, z, w));
    public AnimTrack Key(float time, Color c) => Key(time, new Vector4(c.R, c.G, c.B, c.A));

    public Vector4 Sample(float t)
    {
        if (_keys.Count == 0) return Vector4.Zero;
        if (t <= _keys[0].Time) return _keys[0].Value;
        for (int i = 1; i < _keys.Count; i++)
        {
            var (t1, v1) = _keys[i];
            // With two keys at one time, sampling exactly then ends on the first and sampling
            // later starts from the second: a jump.
            if (t > t1) continue;
            var (t0, v0) = _keys[i - 1];
            float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            // Keys at 0 and 2 sampled at 0.5 give f = 0.25, eased to 0.15625.
            if (Smooth) f = f * f * (3f - 2f * f);
            return MathUtil.LerpExact(v0, v1, f);
        }
        // Past the last key its value holds; Animator wraps looping time beforehand.
        return _keys[^1].Value;
    }
}
