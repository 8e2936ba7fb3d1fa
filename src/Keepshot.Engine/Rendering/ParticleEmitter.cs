using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
    [NotCloned] private Vector2 _min, _max;

    internal struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life;
    }

    public int AliveCount => _alive;

    /// <summary>The live particles as they are now (for tests).</summary>
    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public override Texture? DrawTexture => Sprite?.Texture;

    protected override void OnFirstFrame()
    {
        if (EmitOnFirstFrame) Emit();
    }

    public void Emit()
    {
        int n = Math.Clamp(BurstCount, 0, 512);
        if (_particles != null && _particles.Length < n) ReturnParticles();
        _particles ??= Game.Renderer.ParticleArrays.Rent(n);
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
        _min = _max = origin;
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
        // The box around the particles is kept while they move, so drawing need not walk them a second time.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // In locals: the writes through the particle would otherwise have the count and array read again each time.
        var particles = _particles;
        int alive = Math.Min(_alive, particles.Length);
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p = particles[--alive];
                continue;
            }
            p.Position += p.Velocity * dt;
            p.Velocity *= damp;
            min = Vector2.Min(min, p.Position);
            max = Vector2.Max(max, p.Position);
            i++;
        }
        _alive = alive;
        _min = min;
        _max = max;
        if (_alive == 0)
        {
            ReturnParticles();
            SetIdle(true);
        }
    }

    protected override void OnDestroyed() => ReturnParticles();

    internal override void ResetForReuse(Component template)
    {
        base.ResetForReuse(template);
        ReturnParticles();
    }

    // A spent burst hands its array back for the next one.
    private void ReturnParticles()
    {
        if (_particles == null) return;
        SceneObject.Game?.Renderer.ParticleArrays.Return(_particles);
        _particles = null;
        _alive = 0;
    }

    /// <summary>Starts fetching the live particles, so drawing them later in the frame does not wait for memory.</summary>
    internal void FetchParticles() => CacheHint.FetchArray(_particles, _alive * Unsafe.SizeOf<Particle>());

    public override bool GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (_particles == null || _alive == 0 || Sprite == null) return false;
        float pad = MathF.Max(StartSize, EndSize) * (1f + Stretch * MaxSpeed);
        min = _min - new Vector2(pad);
        max = _max + new Vector2(pad);
        return true;
    }

    internal override void Draw(DrawList list, in CameraView view)
    {
        var sprite = Sprite;
        if (sprite == null || _particles == null || _alive == 0) return;
        var tex = sprite.Texture;
        float u0 = sprite.U0, u1 = sprite.U1, v0 = sprite.V0, v1 = sprite.V1;
        // Written straight into the list's buffer, the same values a quad at a time would give.
        var vertices = list.ReserveQuads(_alive);
        float startSize = StartSize, sizeSpan = EndSize - StartSize, stretch = Stretch;
        var c0 = StartColor;
        var c1 = EndColor;
        float dr = c1.R - c0.R, dg = c1.G - c0.G, db = c1.B - c0.B, da = c1.A - c0.A;
        bool opaque = true;
        // Texture coordinates of the corners, in the low half (the high half is not used).
        var uvTopLeft = Vector128.Create(u0, v0, 0, 0);
        var uvTopRight = Vector128.Create(u1, v0, 0, 0);
        var uvBottomRight = Vector128.Create(u1, v1, 0, 0);
        var uvBottomLeft = Vector128.Create(u0, v1, 0, 0);
        int i = 0, v = 0;
        if (Sse.IsSupported) DrawFours(vertices, in view, ref i, ref v, ref opaque, uvTopLeft, uvTopRight, uvBottomRight, uvBottomLeft);
        for (; i < _alive; i++, v += 4)
        {
            ref readonly var p = ref _particles[i];
            float t = p.Age / p.Life;
            float half = (startSize + sizeSpan * t) * 0.5f;
            float ct = Math.Clamp(t, 0f, 1f);
            var color = new Color(c0.R + dr * ct, c0.G + dg * ct, c0.B + db * ct, c0.A + da * ct);
            opaque &= color.A >= 1f;
            float speed = p.Velocity.Length();
            var along = speed > 1e-4f ? p.Velocity / speed : Vector2.UnitX;
            var side = new Vector2(-along.Y, along.X);
            var a = along * half * (1f + stretch * speed);
            var s = side * half;
            // The four corners (top-left, top-right, bottom-right, bottom-left) mapped together, one a lane.
            var back = p.Position - a;
            var ahead = p.Position + a;
            var x = Vector128.Create(back.X, ahead.X, ahead.X, back.X) + Vector128.Create(s.X, s.X, -s.X, -s.X);
            var y = Vector128.Create(back.Y, ahead.Y, ahead.Y, back.Y) + Vector128.Create(s.Y, s.Y, -s.Y, -s.Y);
            view.WorldToWindow4(x, y, out var wx, out var wy);
            if (Sse.IsSupported) QuadWriter.Write(vertices.Slice(v, 4), Sse.UnpackLow(wx, wy), Sse.UnpackHigh(wx, wy), color, uvTopLeft, uvTopRight, uvBottomRight, uvBottomLeft);
            else
            {
                vertices[v] = new Vertex(wx.GetElement(0), wy.GetElement(0), color, u0, v0);
                vertices[v + 1] = new Vertex(wx.GetElement(1), wy.GetElement(1), color, u1, v0);
                vertices[v + 2] = new Vertex(wx.GetElement(2), wy.GetElement(2), color, u1, v1);
                vertices[v + 3] = new Vertex(wx.GetElement(3), wy.GetElement(3), color, u0, v1);
            }
        }
        list.CommitQuads(tex, _alive, opaque);
    }

    // Lanes of the per-particle values worked out four particles at a time (stored, then read a particle at a time).
    [InlineArray(40)]
    private struct FourLanes
    {
        private float _first;
    }

    // Particles four at a time (the last four or fewer too): their sizes, tints and axes a particle a lane, each value by the
    // same sums in the same order as the one-at-a-time loop works it out; the corners then a particle at a time.
    private void DrawFours(Span<Vertex> vertices, in CameraView view, ref int i, ref int v, ref bool opaque,
        Vector128<float> uvTopLeft, Vector128<float> uvTopRight, Vector128<float> uvBottomRight, Vector128<float> uvBottomLeft)
    {
        var particles = _particles!;
        var c0 = StartColor;
        var c1 = EndColor;
        var startSize = Vector128.Create(StartSize);
        var sizeSpan = Vector128.Create(EndSize - StartSize);
        var stretch = Vector128.Create(Stretch);
        var r0 = Vector128.Create(c0.R);
        var g0 = Vector128.Create(c0.G);
        var b0 = Vector128.Create(c0.B);
        var a0 = Vector128.Create(c0.A);
        var dr = Vector128.Create(c1.R - c0.R);
        var dg = Vector128.Create(c1.G - c0.G);
        var db = Vector128.Create(c1.B - c0.B);
        var da = Vector128.Create(c1.A - c0.A);
        var zero = Vector128<float>.Zero;
        var one = Vector128.Create(1f);
        var halfOf = Vector128.Create(0.5f);
        var still = Vector128.Create(1e-4f);
        var lanes = new FourLanes();
        Span<float> l = lanes;
        int last = _alive - 1;
        for (; i <= last; i += 4)
        {
            // Past the last particle the lanes repeat it: worked out alike, they change nothing and are not written.
            ref readonly var p0 = ref particles[i];
            ref readonly var p1 = ref particles[Math.Min(i + 1, last)];
            ref readonly var p2 = ref particles[Math.Min(i + 2, last)];
            ref readonly var p3 = ref particles[Math.Min(i + 3, last)];
            var t = Vector128.Create(p0.Age, p1.Age, p2.Age, p3.Age) / Vector128.Create(p0.Life, p1.Life, p2.Life, p3.Life);
            var half = (startSize + sizeSpan * t) * halfOf;
            // Math.Clamp's tests: below the least, above the most, else the value (NaN included).
            var ct = Vector128.ConditionalSelect(Vector128.LessThan(t, zero), zero, Vector128.ConditionalSelect(Vector128.GreaterThan(t, one), one, t));
            var alpha = a0 + da * ct;
            opaque &= Vector128.GreaterThanOrEqualAll(alpha, one);
            var vx = Vector128.Create(p0.Velocity.X, p1.Velocity.X, p2.Velocity.X, p3.Velocity.X);
            var vy = Vector128.Create(p0.Velocity.Y, p1.Velocity.Y, p2.Velocity.Y, p3.Velocity.Y);
            var speed = Vector128.Sqrt(vx * vx + vy * vy);
            var moving = Vector128.GreaterThan(speed, still);
            var alongX = Vector128.ConditionalSelect(moving, vx / speed, one);
            var alongY = Vector128.ConditionalSelect(moving, vy / speed, zero);
            var reach = one + stretch * speed;
            var ax = alongX * half * reach;
            var ay = alongY * half * reach;
            var px = Vector128.Create(p0.Position.X, p1.Position.X, p2.Position.X, p3.Position.X);
            var py = Vector128.Create(p0.Position.Y, p1.Position.Y, p2.Position.Y, p3.Position.Y);
            (px - ax).CopyTo(l);
            (px + ax).CopyTo(l[4..]);
            (py - ay).CopyTo(l[8..]);
            (py + ay).CopyTo(l[12..]);
            (-alongY * half).CopyTo(l[16..]);
            (alongX * half).CopyTo(l[20..]);
            (r0 + dr * ct).CopyTo(l[24..]);
            (g0 + dg * ct).CopyTo(l[28..]);
            (b0 + db * ct).CopyTo(l[32..]);
            alpha.CopyTo(l[36..]);
            int shown = Math.Min(4, _alive - i);
            for (int j = 0; j < shown; j++, v += 4)
            {
                float backX = l[j], aheadX = l[4 + j], backY = l[8 + j], aheadY = l[12 + j], sx = l[16 + j], sy = l[20 + j];
                var x = Vector128.Create(backX, aheadX, aheadX, backX) + Vector128.Create(sx, sx, -sx, -sx);
                var y = Vector128.Create(backY, aheadY, aheadY, backY) + Vector128.Create(sy, sy, -sy, -sy);
                view.WorldToWindow4(x, y, out var wx, out var wy);
                var color = new Color(l[24 + j], l[28 + j], l[32 + j], l[36 + j]);
                QuadWriter.Write(vertices.Slice(v, 4), Sse.UnpackLow(wx, wy), Sse.UnpackHigh(wx, wy), color, uvTopLeft, uvTopRight, uvBottomRight, uvBottomLeft);
            }
        }
    }
}
