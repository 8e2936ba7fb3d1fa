using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Keepshot.Engine;

/// <summary>
/// An object of a scene or of a template: name, tag, physics layer, active flag, transform and components.
/// An object with no scene is part of a template (or not yet placed) and runs no lifecycle calls.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private int _layer;

    /// <summary>Some component here has a collision-enter (trigger-enter) handler: contacts of an object without skip its components.</summary>
    internal bool HandlesCollisions { get; private set; }

    /// <inheritdoc cref="HandlesCollisions"/>
    internal bool HandlesTriggers { get; private set; }

    // The last lookup of GetComponentCached: its type and the component found.
    private Type? _cachedType;
    private Component? _cachedComponent;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            _layer = Math.Clamp(value, 0, 31);
            Scene?.Game.Physics.OnLayerChanged(this);
        }
    }

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The running scene this object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }
    public Game? Game => Scene?.Game;

    public bool ActiveSelf { get; private set; } = true;
    public bool ActiveInHierarchy => _activeInHierarchy;

    // ActiveSelf and every ancestor's, kept rather than walked: it is read for each of thousands of components a
    // frame, and changes only when an object is switched on or off or moves to another parent.
    private bool _activeInHierarchy = true;

    /// <summary>Brings the kept ActiveInHierarchy up to date, and below when it changed (the values below held before).</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = ActiveSelf && (parent == null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>True once destruction has taken effect (end of the frame of the destroy call).</summary>
    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            // Each component keeps it too: the end-of-frame compaction of the update lists reads it there, one
            // object per entry instead of two.
            var components = CollectionsMarshal.AsSpan(_components);
            for (int i = 0; i < components.Length; i++) components[i].ObjectDestroyed = value;
        }
    }

    private bool _isDestroyed;
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>The template a reusable root copy came from: destroying it puts it away for the next copy instead.</summary>
    internal SceneObject? ReuseTemplate { get; set; }

    /// <summary>A reusable root copy that goes as a destroyed one does and comes back as a new one (<see cref="Game.InstantiateRecycled"/>).</summary>
    internal bool ComesBackNew { get; set; }

    /// <summary>A recycled root copy waiting in its template's spares: destroyed as far as anyone can tell.</summary>
    internal bool IsPutAway { get; set; }

    /// <summary>
    /// Grows each time a recycled copy comes back as a new object: a reference kept from before its destruction
    /// (a target, a pending merge) tells the new object from the one it meant by this number.
    /// </summary>
    public int Incarnation { get; internal set; }

    /// <summary>Marked to survive scene loads (only meaningful on a root object).</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        // A type without a generated table would run with no steps and clone wrongly: refuse it here, loudly.
        component.TypeInfo = ComponentTypeInfo.Of(component.GetType());
        HandlesCollisions |= component.TypeInfo.HandlesCollision;
        HandlesTriggers |= component.TypeInfo.HandlesTrigger;
        component.SceneObject = this;
        _components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>
    /// GetComponent for the lookups a frame makes by the thousand (a blast asks each collider it touches for the
    /// enemy's health): the object remembers the last type asked and what was found. Components are only ever
    /// added, so the first one of a type stays the first; a type not found is looked up afresh each time.
    /// </summary>
    public T? GetComponentCached<T>() where T : Component
    {
        if (_cachedType == typeof(T)) return Unsafe.As<T>(_cachedComponent);
        var found = GetComponent<T>();
        if (found != null)
        {
            _cachedType = typeof(T);
            _cachedComponent = found;
        }
        return found;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveSelf) return;
        GetComponents(into);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- hierarchy ----

    /// <summary>Creates a child object in the same scene (or template).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, keepWorld: false);
        return child;
    }

    public void SetParent(SceneObject? parent, bool keepWorld = true) => Transform.SetParent(parent?.Transform, keepWorld);

    public SceneObject? FindChild(string name) => FindChild(name.AsSpan());

    internal SceneObject? FindChild(ReadOnlySpan<char> name)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (name.SequenceEqual(children[i].SceneObject.Name)) return children[i].SceneObject;
        return null;
    }

    internal void OnParentChanged()
    {
        var parentScene = Transform.Parent?.SceneObject.Scene;
        if (parentScene != null && Scene == null) parentScene.Adopt(this);
    }

    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        bool was = ActiveInHierarchy;
        ActiveSelf = value;
        RefreshActiveInHierarchy();
        if (Scene != null && !IsDestroyed && was != ActiveInHierarchy)
            Scene.OnActiveInHierarchyChanged(this, ActiveInHierarchy);
    }

    public override string ToString() => Name;
}

public static class SceneObjectExtensions
{
    /// <summary>True for a reference to an object (or component) that has not been destroyed.</summary>
    public static bool Exists(this SceneObject? o) => o is { IsDestroyed: false };
    public static bool Exists(this Component? c) => c is { SceneObject.IsDestroyed: false };
}
