using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.AimTrial;

/// <summary>
/// A simple scripted player for seat 1: it aims at the enemy nearest its cannon and keeps it until it is
/// gone, steering only as its <see cref="AimStyle"/> allows. Held keys are queued as a keyboard would send them.
/// </summary>
internal sealed class ScriptedPlayer(Game game, AimStyle style)
{
    /// <summary>Within this many degrees of the target the keys are let go (more than half a frame's turn).</summary>
    public const float Tolerance = 3f;

    private static readonly Key[] Wasd = [Key.W, Key.A, Key.S, Key.D];
    private readonly HashSet<Key> _held = new();
    private SceneObject? _target;

    public void BeforeFrame()
    {
        var scene = game.Scene;
        var cannon = scene.FindWithTag(Tags.Fortress)?.GetComponent<Fortress>()?.players?[0];
        var stick = scene.FindFirst<PlayerControl>();
        if (cannon == null || !cannon.Exists() || !cannon.ActiveInHierarchy || stick == null) return;
        var c = cannon.Transform.Position.XY();
        if (!_target.Exists()) _target = Nearest(scene, c);
        if (_target == null)
        {
            HoldOnly([]);
            return;
        }
        var d = _target!.Transform.Position.XY() - c;
        float desired = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        switch (style)
        {
            case AimStyle.Joystick:
                stick.SetDirection(Vector2.Normalize(d));
                break;
            case AimStyle.EightDirections:
                float snapped = MathF.Round(desired / 45f) * 45f * MathUtil.Deg2Rad;
                stick.SetDirection(new Vector2(MathF.Cos(snapped), MathF.Sin(snapped)));
                break;
            default:
                SteerWithKeys(cannon.Transform.Rotation, desired);
                break;
        }
    }

    /// <summary>Holds the first key direction at or beyond the target on the way round, and lets go on arrival.</summary>
    private void SteerWithKeys(float heading, float desired)
    {
        float left = MathUtil.DeltaAngle(heading, desired);
        if (MathF.Abs(left) <= Tolerance)
        {
            HoldOnly([]);
            return;
        }
        float past = left > 0 ? MathF.Ceiling(desired / 45f) * 45f : MathF.Floor(desired / 45f) * 45f;
        // Near half a turn away the keys could turn the other way round: push a quarter turn ahead instead.
        if (MathF.Sign(MathUtil.DeltaAngle(heading, past)) != MathF.Sign(left))
            past = MathF.Round((heading + MathF.CopySign(90f, left)) / 45f) * 45f;
        int octant = ((int)MathF.Round(past / 45f) % 8 + 8) % 8;
        HoldOnly(octant switch
        {
            0 => [Key.D],
            1 => [Key.W, Key.D],
            2 => [Key.W],
            3 => [Key.W, Key.A],
            4 => [Key.A],
            5 => [Key.S, Key.A],
            6 => [Key.S],
            _ => [Key.S, Key.D],
        });
    }

    private void HoldOnly(Key[] keys)
    {
        foreach (var k in Wasd)
        {
            bool want = Array.IndexOf(keys, k) >= 0;
            if (want == _held.Contains(k)) continue;
            game.Input.QueueKey(k, want);
            if (want) _held.Add(k);
            else _held.Remove(k);
        }
    }

    private static SceneObject? Nearest(Scene scene, Vector2 from)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var e in scene.FindAllWithTag(Tags.Enemy))
        {
            float distance = Vector2.DistanceSquared(e.Transform.Position.XY(), from);
            if (distance < bestDistance) (best, bestDistance) = (e, distance);
        }
        return best;
    }
}
