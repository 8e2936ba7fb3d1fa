using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Keepshot.Engine;

/// <summary>
/// A 2D collider: the shape a physics body touches with. It belongs to the <see cref="Rigidbody2D"/> on its own
/// object or nearest ancestor and moves with it; without one it gets a static body of its own. Switching the
/// collider off (or deactivating its object) removes it from contacts and queries.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Shapes smaller than this (world units) are left out until they grow: a wall scaled to zero has no fixture.</summary>
    internal const float MinShapeSize = 1e-4f;

    private bool _isTrigger;
    private float _bounciness;
    private float _friction = 0.4f;
    private Vector2 _offset;

    [NotCloned] internal PhysicsBody? Body;
    [NotCloned] internal PhysicsBody? OwnStaticBody;
    [NotCloned] internal Fixture? Fixture;

    /// <summary>Assigned anew on each attachment: pair keys of a collider switched off and on again are new pairs.</summary>
    [NotCloned] internal int Id;

    /// <summary>The sum of transform versions between this collider and its body's object when the shape was built.</summary>
    [NotCloned] internal long RelativeVersion;

    /// <summary>Index + 1 in the world's trigger list; 0 when not listed.</summary>
    [NotCloned] internal int TriggerSlot;

    /// <summary>Grows with every change of the shape's own numbers (radius, size, points, offset).</summary>
    [NotCloned] private int _shapeVersion;

    // What the fixture was built from, and the fixture kept while the collider is off: switched on again
    // unchanged on the same body (a pooled ball, say), it gets that fixture back instead of a new one.
    [NotCloned] private int _builtShapeVersion;
    [NotCloned] private Vector3 _builtScale;
    [NotCloned] private Fixture? _parkedFixture;
    [NotCloned] private PhysicsBody? _parkedBody;
    /// <summary>Parked by a recycled copy put away: when it is taken again it goes back in as a new fixture would.</summary>
    [NotCloned] internal bool ParkedAsNew;

    /// <summary>The notification this collider's side receives, reused for each of its collisions.</summary>
    [NotCloned] internal Collision2D? ReceivedCollision;

    /// <summary>A trigger reports entering shapes and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Body?.World.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            if (Fixture != null) Body!.World.OnMaterialChanged(this);
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            if (Fixture != null) Body!.World.OnMaterialChanged(this);
        }
    }

    /// <summary>The shape's centre in the object's local space (scaled with it).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigidbody this collider belongs to (its own object's or the nearest ancestor's); null for a lone collider.</summary>
    public Rigidbody2D? AttachedRigidbody => Body != null ? Body.Rigidbody : SceneObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>The world-space box around the shape as the transform is now: centre and half-size per axis.</summary>
    public (Vector2 Center, Vector2 Extents) Bounds
    {
        get
        {
            GetWorldBounds(out var min, out var max);
            return ((min + max) * 0.5f, (max - min) * 0.5f);
        }
    }

    protected sealed override void OnEnabled() => Game.Physics.Attach(this);
    protected sealed override void OnDisabled() => Game.Physics.Detach(this);
    protected sealed override void OnDestroyed() => Game.Physics.Release(this);

    // Put away with its rigidbody's body, the fixture stays parked on it; a lone collider's own body goes.
    internal sealed override void PutAway()
    {
        if (OwnStaticBody != null || Body != null) Game.Physics.Release(this);
    }

    internal override void ResetForReuse(Component template)
    {
        var t = (Collider2D)template;
        _isTrigger = t._isTrigger;
        _bounciness = t._bounciness;
        _friction = t._friction;
        if (_offset != t._offset)
        {
            _offset = t._offset;
            _shapeVersion++;
        }
    }

    /// <summary>Call after a change of the shape's own numbers; rebuilds the fixture of an attached collider.</summary>
    private protected void ShapeChanged()
    {
        _shapeVersion++;
        Body?.World.RebuildShape(this);
    }

    /// <summary>Records what a freshly built fixture depends on besides the relative version.</summary>
    internal void NoteBuilt()
    {
        _builtShapeVersion = _shapeVersion;
        _builtScale = Transform.LossyScale;
    }

    /// <summary>Keeps the fixture just taken off body for a later switch-on.</summary>
    internal void ParkFixture(PhysicsBody body)
    {
        _parkedFixture = Fixture;
        _parkedBody = body;
        ParkedAsNew = false;
    }

    /// <summary>
    /// The kept fixture when it still fits: the same body, the same shape numbers, the same world scale and
    /// the same place relative to the body (relativeVersion as the fixture's build recorded it); else null.
    /// </summary>
    internal Fixture? TakeParkedFixture(PhysicsBody body, long relativeVersion)
    {
        var f = _parkedFixture;
        var parkedOn = _parkedBody;
        bool asNew = ParkedAsNew;
        ForgetParkedFixture();
        if (f == null || parkedOn != body || body.IsRemoved) return null;
        if (_builtShapeVersion != _shapeVersion || relativeVersion != RelativeVersion || Transform.LossyScale != _builtScale) return null;
        if (asNew) AetherBodyState.Renew(f);
        return f;
    }

    internal void ForgetParkedFixture()
    {
        _parkedFixture = null;
        _parkedBody = null;
        ParkedAsNew = false;
    }

    /// <summary>The shape in the body's frame, or null when it is too small to simulate.</summary>
    internal abstract Shape? CreateShape(in BodyFrame frame);

    internal abstract void GetWorldBounds(out Vector2 min, out Vector2 max);

    private protected Vector2 WorldPoint(Vector2 local) => Transform.TransformPoint(new Vector3(local, 0f)).XY();

    /// <summary>Bounds of a set of world points.</summary>
    private protected static void Enclose(ReadOnlySpan<Vector2> points, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    /// <summary>Twice the signed area of a polygon given in order.</summary>
    private protected static float DoubleArea(ReadOnlySpan<Vector2> points)
    {
        float a = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a;
    }
}
