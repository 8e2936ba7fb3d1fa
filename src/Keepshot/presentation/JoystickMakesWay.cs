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
    [NotCloned] private readonly List<Disc> _sticks = new();
    [NotCloned] private Camera? _camera;

    /// <summary>A joystick's round base on the screen, and whether something's middle is over it this frame.</summary>
    internal struct Disc
    {
        public CanvasGroup Group;
        public Vector2 Centre;
        public float Radius;
        public bool Covered;
    }

    protected override void OnUpdate()
    {
        _camera ??= Scene.FindWithTag("MainCamera")?.GetComponent<Camera>() ?? Scene.FindFirst<Camera>();
        _sticks.Clear();
        foreach (var group in joysticks)
            if (group != null && group.SceneObject.ActiveInHierarchy)
                _sticks.Add(DiscOf(group));
        if (_sticks.Count == 0) return;
        // Each enemy is placed on the screen once a frame and tried against every stick: a crowd of hundreds
        // under six sticks would otherwise be measured six times over.
        if (_camera != null)
        {
            Scene.FindAllWithTag(Tags.Enemy, _enemies);
            Scene.FindAll(_bonuses);
            foreach (var enemy in _enemies)
                if (enemy.ActiveInHierarchy) Cover(enemy);
            foreach (var bonus in _bonuses)
                if (bonus.SceneObject.ActiveInHierarchy) Cover(bonus.SceneObject);
            _enemies.Clear();
            _bonuses.Clear();
        }
        float step = Math.Clamp(Clock.UnscaledDeltaTime, 0f, 0.1f) / FadeSeconds * (1f - FadedAlpha);
        foreach (var stick in _sticks)
        {
            var group = stick.Group;
            float target = stick.Covered ? FadedAlpha : 1f;
            float a = float.IsFinite(group.Alpha) ? group.Alpha : 1f;
            group.Alpha = a < target ? MathF.Min(a + step, target) : MathF.Max(a - step, target);
        }
    }

    /// <summary>Whether the middle of any enemy or bonus object, where its number is, is over the joystick's round base.</summary>
    public bool IsCovered(SceneObject joystick)
    {
        if (_camera == null) return false;
        var rect = joystick.GetComponent<RectTransform>()!.GetScreenRect();
        var centre = new Vector2(rect.X + rect.W * 0.5f, rect.Y + rect.H * 0.5f);
        float radius = MathF.Min(rect.W, rect.H) * 0.5f;
        Scene.FindAllWithTag(Tags.Enemy, _enemies);
        Scene.FindAll(_bonuses);
        bool covered = false;
        foreach (var enemy in _enemies)
            covered |= enemy.ActiveInHierarchy && Reaches(Place(enemy), centre, radius);
        foreach (var bonus in _bonuses)
            covered |= bonus.SceneObject.ActiveInHierarchy && Reaches(Place(bonus.SceneObject), centre, radius);
        _enemies.Clear();
        _bonuses.Clear();
        return covered;
    }

    private static Disc DiscOf(CanvasGroup group)
    {
        var rect = group.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        return new Disc
        {
            Group = group,
            Centre = new Vector2(rect.X + rect.W * 0.5f, rect.Y + rect.H * 0.5f),
            Radius = MathF.Min(rect.W, rect.H) * 0.5f,
        };
    }

    private void Cover(SceneObject thing)
    {
        var place = Place(thing);
        var sticks = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sticks);
        for (int i = 0; i < sticks.Length; i++)
            if (!sticks[i].Covered && Reaches(place, sticks[i].Centre, sticks[i].Radius)) sticks[i].Covered = true;
    }

    /// <summary>Where a thing's picture is on the screen: its middle, and how far into a stick it must reach.</summary>
    private (Vector2 Middle, float Reach) Place(SceneObject thing)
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
        return ((a + b) * 0.5f, MathF.Min(size.X, size.Y) * 0.5f * NumberShare);
    }

    private static bool Reaches((Vector2 Middle, float Reach) place, Vector2 centre, float radius)
    {
        float reach = radius + place.Reach;
        return Vector2.DistanceSquared(place.Middle, centre) < reach * reach;
    }
}
