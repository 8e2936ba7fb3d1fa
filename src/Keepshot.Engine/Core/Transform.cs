using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// Position, rotation about the z axis (degrees) and scale of a scene object, relative to its parent.
/// World values are derived from the parent chain on each read.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private static readonly List<Transform> NoChildren = new();

    /// <summary>Made with the first child: most objects (balls, effect parts) never have one.</summary>
    private List<Transform>? _children;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children ?? NoChildren;
    public int ChildCount => _children?.Count ?? 0;
    public Transform GetChild(int index) => (_children ?? NoChildren)[index];

    /// <summary>Grows on every change of this transform's own values or parent; writing the value it already has changes nothing.</summary>
    public int Version { get; private set; }

    /// <summary>Changes whenever this transform or any ancestor changes (a sum of monotonic counters).</summary>
    public long HierarchyVersion
    {
        get
        {
            long v = 0;
            for (var t = this; t != null; t = t.Parent) v += t.Version;
            return v;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition == value) return; _localPosition = value; Changed(); }
    }

    /// <summary>Rotation about the z axis in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation == value) return; _localRotation = value; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale == value) return; _localScale = value; Changed(); }
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about the z axis in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>The product of the scales along the parent chain.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>World position, rotation and scale at once, each as its own property gives it (a root reads its own values).</summary>
    internal void GetWorld(out Vector3 position, out float rotation, out Vector3 lossyScale)
    {
        if (Parent == null)
        {
            position = _localPosition;
            rotation = _localRotation;
            lossyScale = _localScale;
            return;
        }
        position = Position;
        rotation = Rotation;
        lossyScale = LossyScale;
    }

    /// <summary>The local x axis in world space: the facing of a cannon.</summary>
    public Vector2 Right => MathUtil.Rotate(Vector2.UnitX, Rotation);
    public Vector2 Up => MathUtil.Rotate(Vector2.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = new Vector2(local.X * _localScale.X, local.Y * _localScale.Y);
        var r = MathUtil.Rotate(scaled, _localRotation);
        var p = new Vector3(_localPosition.X + r.X, _localPosition.Y + r.Y, _localPosition.Z + local.Z * _localScale.Z);
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        var d = new Vector2(p.X - _localPosition.X, p.Y - _localPosition.Y);
        var r = MathUtil.Rotate(d, -_localRotation);
        return new Vector3(
            _localScale.X == 0 ? 0 : r.X / _localScale.X,
            _localScale.Y == 0 ? 0 : r.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : (p.Z - _localPosition.Z) / _localScale.Z);
    }

    /// <summary>Moves by a vector measured along this object's own axes.</summary>
    public void Translate(Vector3 selfSpaceDelta)
    {
        var r = MathUtil.Rotate(new Vector2(selfSpaceDelta.X, selfSpaceDelta.Y), Rotation);
        Position += new Vector3(r.X, r.Y, selfSpaceDelta.Z);
    }

    public void Rotate(float degrees) => LocalRotation = _localRotation + degrees;

    /// <summary>Re-parents; with keepWorld the world position and rotation stay as they are.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        Parent?._children?.Remove(this);
        MoveBodyWatches(Parent, parent);
        Parent = parent;
        if (parent != null) (parent._children ??= new List<Transform>()).Add(this);
        SceneObject.RefreshActiveInHierarchy();
        Changed();
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        SceneObject.OnParentChanged();
    }

    internal void DetachChildList() => _children?.Clear();

    // ---- physics bodies that follow this transform ----

    // A body registers the transforms it reads (its object's, and those of colliders on descendants); each
    // transform counts the registrations in its subtree, so a change tells exactly the bodies below it and a
    // transform with nothing below costs one comparison.
    private int _watchesBelow;

    /// <summary>The body registered here, or a list when more than one is (a rare case: two lone colliders on one object).</summary>
    private object? _watchers;

    internal void AddBodyWatch(PhysicsBody body)
    {
        if (_watchers == null) _watchers = body;
        else if (_watchers is List<PhysicsBody> list) list.Add(body);
        else _watchers = new List<PhysicsBody> { (PhysicsBody)_watchers, body };
        for (var t = this; t != null; t = t.Parent) t._watchesBelow++;
    }

    internal void RemoveBodyWatch(PhysicsBody body)
    {
        if (_watchers == body) _watchers = null;
        else if (_watchers is not List<PhysicsBody> list || !list.Remove(body)) return;
        for (var t = this; t != null; t = t.Parent) t._watchesBelow--;
    }

    private void MoveBodyWatches(Transform? from, Transform? to)
    {
        if (_watchesBelow == 0) return;
        for (var t = from; t != null; t = t.Parent) t._watchesBelow -= _watchesBelow;
        for (var t = to; t != null; t = t.Parent) t._watchesBelow += _watchesBelow;
    }

    private void Changed()
    {
        Version++;
        if (_watchesBelow != 0) TellBodies();
    }

    private void TellBodies()
    {
        if (_watchers is PhysicsBody body) body.World.MarkMoved(body);
        else if (_watchers is List<PhysicsBody> list)
            for (int i = 0; i < list.Count; i++) list[i].World.MarkMoved(list[i]);
        var children = _children;
        if (children == null) return;
        for (int i = 0; i < children.Count; i++)
            if (children[i]._watchesBelow != 0) children[i].TellBodies();
    }
}
