using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Fades a joystick while an enemy or a bonus object is under it, so what walks in at the screen edge
/// stays in sight; the joystick keeps its place and its touch area, and comes back once the way is clear.
/// </summary>
public sealed class JoystickMakesWay : Component
{
    /// <summary>The joystick's opacity (over its own half transparency) while something is under it.</summary>
    public const float FadedAlpha = 0.3f;

    /// <summary>Real seconds a full fade takes, either way: quick, but no flicker when an enemy brushes the rim.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>
    /// How far from its middle, as a share of its half size, a picture must reach into the stick to fade it:
    /// about where its number ends. An enemy only grazing the rim stays readable through the half-clear stick,
    /// so the sticks stay solid for it.
    /// </summary>
    public const float NumberShare = 0.4f;

    /// <summary>The joysticks to fade, each through the group on its base.</summary>
    public List<CanvasGroup> joysticks = new();

    [NotCloned] private readonly List<SceneObject> _enemies = new();
    [NotCloned] private readonly List<BonusObjectHealth> _bonuses = new();
    [NotCloned] private Camera? _camera;

    protected override void OnUpdate()
    {
        _camera ??= Scene.FindWithTag("MainCamera")?.GetComponent<Camera>() ?? Scene.FindFirst<Camera>();
        Scene.FindAllWithTag(Tags.Enemy, _enemies);
        Scene.FindAll(_bonuses);
        float step = Math.Clamp(Clock.UnscaledDeltaTime, 0f, 0.1f) / FadeSeconds * (1f - FadedAlpha);
        foreach (var group in joysticks)
        {
            if (group == null || !group.SceneObject.ActiveInHierarchy) continue;
            float target = IsCovered(group.SceneObject) ? FadedAlpha : 1f;
            float a = float.IsFinite(group.Alpha) ? group.Alpha : 1f;
            group.Alpha = a < target ? MathF.Min(a + step, target) : MathF.Max(a - step, target);
        }
        _enemies.Clear();
        _bonuses.Clear();
    }

    /// <summary>Whether the middle of any enemy or bonus object, where its number is, is over the joystick's round base.</summary>
    public bool IsCovered(SceneObject joystick)
    {
        if (_camera == null) return false;
        var rect = joystick.GetComponent<RectTransform>()!.GetScreenRect();
        var centre = new Vector2(rect.X + rect.W * 0.5f, rect.Y + rect.H * 0.5f);
        float radius = MathF.Min(rect.W, rect.H) * 0.5f;
        foreach (var enemy in _enemies)
            if (enemy.ActiveInHierarchy && Reaches(enemy, centre, radius)) return true;
        foreach (var bonus in _bonuses)
            if (bonus.SceneObject.ActiveInHierarchy && Reaches(bonus.SceneObject, centre, radius)) return true;
        return false;
    }

    private bool Reaches(SceneObject thing, Vector2 centre, float radius)
    {
        var picture = thing.GetComponentInChildren<SpriteRenderer>();
        Vector2 min, max;
        if (picture == null || !picture.GetWorldBounds(out min, out max))
        {
            var p = thing.Transform.Position;
            min = max = new Vector2(p.X, p.Y);
        }
        var a = _camera!.WorldToScreenPoint(new Vector3(min, 0));
        var b = _camera.WorldToScreenPoint(new Vector3(max, 0));
        var size = Vector2.Abs(b - a);
        float reach = radius + MathF.Min(size.X, size.Y) * 0.5f * NumberShare;
        return Vector2.DistanceSquared((a + b) * 0.5f, centre) < reach * reach;
    }
}
