using System.Numerics;

namespace Keepshot.Engine;

/// <summary>FNV-1a over 64 bits, fed with exact bit patterns: two states hash alike only when every fed value is identical.</summary>
public sealed class StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public ulong Value { get; private set; } = Offset;

    public void Add(ulong v)
    {
        ulong h = Value;
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (i * 8));
            h *= Prime;
        }
        Value = h;
    }

    public void Add(long v) => Add((ulong)v);
    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(string? s)
    {
        if (s == null) { Add(-1); return; }
        Add(s.Length);
        foreach (char c in s) Add((int)c);
    }

    /// <summary>
    /// The engine's share of a state hash: the clock, the random state, and every live object of the scene in creation
    /// order (name, active flag, position, rotation; a rigidbody's velocity).
    /// </summary>
    public void AddEngineState(Game game)
    {
        Add(game.Clock.Time);
        Add(game.Clock.TimeScale);
        foreach (int v in game.Random.CaptureState()) Add(v);
        var objects = game.Scene.Objects;
        Add(objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            Add(o.Name);
            Add(o.ActiveSelf);
            Add(o.Transform.Position);
            Add(o.Transform.Rotation);
            if (o.GetComponent<Rigidbody2D>() is { } body) Add(body.Velocity);
        }
    }
}
