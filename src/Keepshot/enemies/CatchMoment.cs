using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Makes the moment an enemy reaches a cannon visible and audible inside the two seconds play already
/// stands still: the enemy flashes white and swells, a deep hit sounds, the camera shakes briefly and red
/// pulses ring out from the fortress. It only draws: it changes no timer, speed or random draw of the match,
/// and the enemy's colliders keep their size (only its pictures grow).
/// </summary>
public sealed class CatchMoment : Component
{
    public const float FlashSeconds = 1.1f, FlashesPerSecond = 5f;
    public const float GrowPeak = 1.7f, GrowRest = 1.35f, GrowSeconds = 1.8f;
    public const float ShakeSeconds = 0.5f, ShakeWorldUnits = 0.28f;
    public const float PulseSeconds = 0.75f, PulseGapSeconds = 0.4f, PulseCount = 3;
    public const float PulseStartSize = 2.6f, PulseEndSize = 9f;

    /// <summary>The expanding red rings (any number; they start one after another).</summary>
    public List<SpriteRenderer> pulses = new();

    /// <summary>A red glow over the fortress that fades out.</summary>
    public SpriteRenderer? glow;
    public AudioSource? hitSound;
    public Color pulseColor = new(1f, 0.16f, 0.12f, 1f);

    [NotCloned] private readonly List<(SpriteRenderer Renderer, Vector2? Size, Color Color)> _pictures = new();
    [NotCloned] private readonly List<(TextLabel Label, float Size)> _labels = new();
    [NotCloned] private Camera? _camera;
    [NotCloned] private Vector3 _cameraHome;
    [NotCloned] private float _time = -1f;

    /// <summary>True from the catch until every part of the moment has played out.</summary>
    public bool IsPlaying => _time >= 0f;

    /// <summary>Seconds since the catch (real seconds: the moment looks the same at any game speed).</summary>
    public float Elapsed => _time;

    protected override void OnFirstFrame() => HidePulses();

    /// <summary>Starts the moment on the enemy that reached a cannon, around the fortress (or the cannon) at <paramref name="centre"/>.</summary>
    public void Play(SceneObject enemy, Vector3 centre)
    {
        Restore();
        _pictures.Clear();
        _labels.Clear();
        if (enemy.Exists())
        {
            foreach (var r in enemy.GetComponentsInChildren<SpriteRenderer>()) _pictures.Add((r, r.Size, r.Color));
            foreach (var l in enemy.GetComponentsInChildren<TextLabel>()) _labels.Add((l, l.FontSize));
        }
        _camera = Scene.FindWithTag("MainCamera")?.GetComponent<Camera>() ?? Scene.FindFirst<Camera>();
        if (_camera != null) _cameraHome = _camera.Transform.Position;
        foreach (var p in pulses) p.Transform.Position = new Vector3(centre.X, centre.Y, p.Transform.Position.Z);
        if (glow != null) glow.Transform.Position = new Vector3(centre.X, centre.Y, glow.Transform.Position.Z);
        hitSound?.Play();
        _time = 0f;
        Apply();
    }

    protected override void OnUpdate()
    {
        if (_time < 0f) return;
        _time += Math.Clamp(Game.Clock.UnscaledDeltaTime, 0f, 0.1f);
        Apply();
    }

    private float Length => MathF.Max(GrowSeconds, PulseGapSeconds * (pulses.Count - 1) + PulseSeconds);

    private void Apply()
    {
        if (_time >= Length)
        {
            Restore();
            _time = -1f;
            return;
        }
        float t = _time;
        // Enemy: white flashes that die away, and a swell that overshoots, settles and shrinks back.
        float flash = t < FlashSeconds ? (0.5f + 0.5f * MathF.Cos(t * FlashesPerSecond * MathF.Tau)) * (1f - 0.6f * t / FlashSeconds) : 0f;
        float grow = Grow(t);
        foreach (var (r, size, color) in _pictures)
        {
            if (!r.Exists()) continue;
            r.Size = (size ?? r.Sprite?.WorldSize ?? Vector2.One) * grow;
            r.Color = new Color(Mix(color.R, 1f, flash), Mix(color.G, 1f, flash), Mix(color.B, 1f, flash), color.A);
        }
        foreach (var (l, size) in _labels)
            if (l.Exists()) l.FontSize = size * grow;

        // Camera: a decaying shake on two unrelated frequencies (no random draw, so no seed is disturbed).
        if (_camera.Exists())
        {
            float k = t < ShakeSeconds ? ShakeWorldUnits * (1f - t / ShakeSeconds) * (1f - t / ShakeSeconds) : 0f;
            var offset = new Vector3(MathF.Sin(t * 71f) * k, MathF.Sin(t * 53f + 1.3f) * k, 0f);
            _camera!.Transform.Position = _cameraHome + offset;
        }

        // Fortress: red rings one after another, and a glow that fades.
        for (int i = 0; i < pulses.Count; i++)
        {
            var p = pulses[i];
            float u = (t - i * PulseGapSeconds) / PulseSeconds;
            bool on = u >= 0f && u < 1f;
            p.Enabled = on;
            if (!on) continue;
            float eased = 1f - (1f - u) * (1f - u);
            float size = PulseStartSize + (PulseEndSize - PulseStartSize) * eased;
            p.Size = new Vector2(size, size);
            p.Color = pulseColor.WithAlpha((1f - u) * 0.85f);
        }
        if (glow != null)
        {
            float g = t < 0.9f ? 0.5f * (1f - t / 0.9f) : 0f;
            glow.Enabled = g > 0f;
            glow.Color = pulseColor.WithAlpha(g);
        }
    }

    private static float Grow(float t)
    {
        if (t < 0.12f) return 1f + (GrowPeak - 1f) * (t / 0.12f);
        if (t < 0.4f) return GrowPeak + (GrowRest - GrowPeak) * Smooth((t - 0.12f) / 0.28f);
        if (t < 1.2f) return GrowRest;
        return GrowRest + (1f - GrowRest) * Smooth(Math.Min((t - 1.2f) / (GrowSeconds - 1.2f), 1f));
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Puts the enemy's pictures, the camera and the rings back as they were.</summary>
    private void Restore()
    {
        foreach (var (r, size, color) in _pictures)
        {
            if (!r.Exists()) continue;
            r.Size = size;
            r.Color = color;
        }
        foreach (var (l, size) in _labels)
            if (l.Exists()) l.FontSize = size;
        if (_time >= 0f && _camera.Exists()) _camera!.Transform.Position = _cameraHome;
        HidePulses();
    }

    private void HidePulses()
    {
        foreach (var p in pulses) p.Enabled = false;
        if (glow != null) glow.Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (IsPlaying) Restore();
    }
}
