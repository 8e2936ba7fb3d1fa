using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// A physics body: the colliders on its object and descendants move with it. Its object's transform
/// follows the simulation (dynamic bodies), and moving the transform moves the body (any type).
/// The mass is <see cref="Mass"/> whatever the shapes' area.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _mass = 1f;
    private bool _simulated = true;
    private float _gravityScale = 1f;
    private float _linearDamping;
    private bool _fixedRotation = true;

    [NotCloned] internal PhysicsBody? Body;
    /// <summary>The body of a recycled copy put away, out of the world with its shapes, for the copy's next showing.</summary>
    [NotCloned] internal PhysicsBody? RetiredBody;
    [NotCloned] internal Vector2 PendingForce;
    [NotCloned] internal Vector2 PendingImpulse;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            Body?.World.OnBodyTypeChanged(Body);
        }
    }

    /// <summary>Linear velocity in world units per second; kept while the body is not simulated.</summary>
    public Vector2 Velocity
    {
        get => Body != null ? Body.Aether.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            if (!AetherMath.IsFinite(value)) return;
            _velocity = value;
            Body?.World.SetVelocity(Body, value);
        }
    }

    /// <summary>Mass of a dynamic body (values below 0.0001 are raised to it).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
            Body?.World.ApplyMass(Body);
        }
    }

    /// <summary>Off: the body stops and touches nothing but keeps its velocity; on again: it resumes with it.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            Body?.World.RefreshEnabled(Body);
        }
    }

    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = float.IsFinite(value) ? value : 1f;
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            Body?.World.OnDampingChanged(Body);
        }
    }

    /// <summary>On (the default): contacts never turn the body and its object's rotation is left alone.</summary>
    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            if (_fixedRotation == value) return;
            _fixedRotation = value;
            Body?.World.OnFixedRotationChanged(Body);
        }
    }

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsSimulating => Body is { IsRemoved: false } b && b.Aether.Enabled;

    /// <summary>A force acting for the next physics step: the velocity changes by force × step ÷ mass.</summary>
    public void AddForce(Vector2 force)
    {
        if (!AetherMath.IsFinite(force)) return;
        if (Body == null) PendingForce += force;
        else Body.World.AddForce(Body, force);
    }

    /// <summary>An instant push: the velocity changes by impulse ÷ mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (!AetherMath.IsFinite(impulse)) return;
        if (Body == null) PendingImpulse += impulse;
        else Body.World.AddImpulse(Body, impulse);
    }

    internal bool WantsSimulation => _simulated && IsActiveAndEnabled;

    protected override void OnCreated() => Game.Physics.OnRigidbodyCreated(this);
    protected override void OnEnabled() => Game.Physics.RefreshEnabled(Body);
    protected override void OnDisabled() => Game.Physics.SetEnabled(Body, false);
    protected override void OnDestroyed() => Game.Physics.RemoveBody(Body);

    internal override void PutAway() => Game.Physics.RetireBody(this);

    internal override void ResetForReuse(Component template)
    {
        var t = (Rigidbody2D)template;
        _bodyType = t._bodyType;
        _velocity = t._velocity;
        _mass = t._mass;
        _simulated = t._simulated;
        _gravityScale = t._gravityScale;
        _linearDamping = t._linearDamping;
        _fixedRotation = t._fixedRotation;
        PendingForce = PendingImpulse = Vector2.Zero;
    }
}
