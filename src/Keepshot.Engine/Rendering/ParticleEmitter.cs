using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// A burst of short-lived particles drawn as tinted quads of one sprite: spawned on its first frame
/// (or by <see cref="Emit"/>), moving outward, slowing, shrinking and fading over their life.
/// </summary>
public sealed class ParticleEmitter : WorldDrawable
{
    public Sprite? Sprite;
    public int BurstCount = 16;
    public bool EmitOnFirstFrame = true;
    public float MinSpeed = 2f, MaxSpeed = 6f;
    public float MinLife = 0.35f, MaxLife = 0.8f;
    public float StartSize = 0.35f, EndSize = 0.05f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);

    /// <summary>Share of speed lost per second.</summary>
    public float Drag = 2.5f;

    /// <summary>Stretch quads along their motion (sparks) by this factor of speed.</summary>
    public float Stretch;

    [NotCloned] private Particle[]? _particles;
    [NotCloned] private int _alive;

    internal struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life;
    }

    public int AliveCount => _alive;

    public override Texture? DrawTexture => Sprite?.Texture;

    protected override void OnFirstFrame()
    {
        if (EmitOnFirstFrame) Emit();
    }

    public void Emit()
    {
        int n = Math.Clamp(BurstCount, 0, 512);
        if (_particles == null || _particles.Length < n) _particles = new Particle[n];
        var origin = Transform.Position.XY();
        var random = Game.Random;
        for (int i = 0; i < n; i++)
        {
            float angle = random.Range(0f, 360f);
            float speed = random.Range(MinSpeed, MaxSpeed);
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = MathUtil.Rotate(Vector2.UnitX, angle) * speed,
                Life = random.Range(MinLife, MaxLife),
            };
        }
        _alive = n;
        SetIdle(n == 0);
    }

    protected override void OnUpdate()
    {
        if (_particles == null || _alive == 0)
        {
            SetIdle(true);
            return;
        }
        float dt = DeltaTime;
        float damp = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p = _particles[--_alive];
                continue;
            }
            p.Position += p.Velocity * dt;
            p.Velocity *= damp;
            i++;
        }
        if (_alive == 0) SetIdle(true);
    }

    public override bool GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (_particles == null || _alive == 0 || Sprite == null) return false;
        float pad = MathF.Max(StartSize, EndSize) * (1f + Stretch * MaxSpeed);
        for (int i = 0; i < _alive; i++)
        {
            min = Vector2.Min(min, _particles[i].Position);
            max = Vector2.Max(max, _particles[i].Position);
        }
        min -= new Vector2(pad);
        max += new Vector2(pad);
        return true;
    }

    internal override void Draw(DrawList list, in CameraView view)
    {
        var sprite = Sprite;
        if (sprite == null || _particles == null) return;
        var tex = sprite.Texture;
        var src = sprite.Source;
        float u0 = src.X / tex.Width, u1 = src.Right / tex.Width, v0 = src.Y / tex.Height, v1 = src.Bottom / tex.Height;
        for (int i = 0; i < _alive; i++)
        {
            ref readonly var p = ref _particles[i];
            float t = p.Age / p.Life;
            float half = (StartSize + (EndSize - StartSize) * t) * 0.5f;
            var color = Color.Lerp(StartColor, EndColor, t);
            float speed = p.Velocity.Length();
            var along = speed > 1e-4f ? p.Velocity / speed : Vector2.UnitX;
            var side = new Vector2(-along.Y, along.X);
            var a = along * half * (1f + Stretch * speed);
            var s = side * half;
            list.AddQuad(tex,
                view.WorldToWindow(p.Position - a + s), view.WorldToWindow(p.Position + a + s),
                view.WorldToWindow(p.Position + a - s), view.WorldToWindow(p.Position - a - s),
                color, u0, v0, u1, v1);
        }
    }
}
