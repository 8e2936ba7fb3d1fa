using System.Runtime.InteropServices;

namespace Keepshot.Engine;

/// <summary>
/// The live objects of the running scene and their lifecycle bookkeeping. There is one per game;
/// loading a scene destroys the objects not marked to survive and builds the new ones into it.
/// Additions made during a frame go to ordered pending lists applied at fixed points of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _pendingCreated = new();
    private List<Component> _startQueue = new();
    private List<Component> _startBatch = new();
    private readonly List<Component> _updaters = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneObject> _walk = new();
    private readonly List<Component> _componentSnapshot = new();
    private List<SceneObject>? _destroyWalk = new();
    // Spare copies of reusable templates, put away inactive when destroyed, by template.
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _spares = new(ReferenceEqualityComparer.Instance);
    private int _buildDepth;
    private bool _objectsDirty;
    private bool _unloading;

    internal Scene(Game game) => Game = game;

    public Game Game { get; }

    /// <summary>Name of the scene that was loaded last.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>Every live object (active or not) in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    // ---- creating objects ----

    /// <summary>Creates a root object (or a child of parent) in this scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            if (parent.Scene != this) throw new InvalidOperationException("The parent is not in this scene.");
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        else Adopt(obj);
        return obj;
    }

    /// <summary>Brings a scene-less object tree into this scene.</summary>
    internal void Adopt(SceneObject root)
    {
        BeginBuild();
        try { AdoptTree(root); }
        finally { EndBuild(); }
    }

    private void AdoptTree(SceneObject obj)
    {
        if (obj.Scene == this) return;
        obj.Scene = this;
        _objects.Add(obj);
        var components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count; i++) OnComponentAdded(components[i]);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) AdoptTree(children[i].SceneObject);
    }

    /// <summary>While building, created-calls wait until the outermost build ends, so scene code can set fields first.</summary>
    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        for (int i = 0; i < _pendingCreated.Count; i++) TryCreate(_pendingCreated[i]);
        _pendingCreated.Clear();
    }

    /// <summary>Runs a block of object creation with created-calls deferred to its end.</summary>
    public void Build(Action build)
    {
        BeginBuild();
        try { build(); }
        finally { EndBuild(); }
    }

    internal void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0) _pendingCreated.Add(c);
        else TryCreate(c);
    }

    private void TryCreate(Component c)
    {
        if (c.IsCreated || c.SceneObject.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        c.IsCreated = true;
        CallbackGuard.Run(Game.Log, c, static x => x.InvokeCreated(), "in its created call");
        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroyed)
        {
            CallbackGuard.Run(Game.Log, c, static x => x.InvokeEnabled(), "in its enabled call");
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.IsStarted || c.IsQueuedForStart) return;
        c.IsQueuedForStart = true;
        _startQueue.Add(c);
    }

    internal void OnActiveInHierarchyChanged(SceneObject obj, bool active)
    {
        _walk.Clear();
        CollectSubtree(obj, _walk, includeInactiveChildren: false);
        for (int i = 0; i < _walk.Count; i++)
        {
            var o = _walk[i];
            _componentSnapshot.Clear();
            _componentSnapshot.AddRange(o.Components);
            foreach (var c in _componentSnapshot)
            {
                if (active)
                {
                    if (!c.IsCreated) TryCreate(c);
                    else if (c.Enabled)
                    {
                        CallbackGuard.Run(Game.Log, c, static x => x.InvokeEnabled(), "in its enabled call");
                        QueueStart(c);
                    }
                }
                else
                {
                    if (c.IsCreated && c.Enabled) CallbackGuard.Run(Game.Log, c, static x => x.InvokeDisabled(), "in its disabled call");
                    if (c.RoutineCount > 0) Game.Routines.StopAll(c);
                }
            }
        }
        _walk.Clear();
    }

    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        if (!c.IsCreated || c.SceneObject.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (enabled)
        {
            CallbackGuard.Run(Game.Log, c, static x => x.InvokeEnabled(), "in its enabled call");
            QueueStart(c);
        }
        else CallbackGuard.Run(Game.Log, c, static x => x.InvokeDisabled(), "in its disabled call");
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> into, bool includeInactiveChildren)
    {
        into.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (includeInactiveChildren || children[i].SceneObject.ActiveSelf)
                CollectSubtree(children[i].SceneObject, into, includeInactiveChildren);
    }

    // ---- frame phases ----

    internal void RunFirstFrames()
    {
        (_startBatch, _startQueue) = (_startQueue, _startBatch);
        foreach (var c in _startBatch)
        {
            c.IsQueuedForStart = false;
            if (c.IsStarted || !c.IsActiveAndEnabled) continue;
            c.IsStarted = true;
            try { c.InvokeFirstFrame(); }
            catch (Exception e) { CallbackGuard.Report(Game.Log, c, "in its first frame call", e); }
            if (!c.IsUpdater && (c.TypeInfo ?? ComponentTypeInfo.Of(c.GetType())).HasUpdate)
            {
                c.IsUpdater = true;
                _updaters.Add(c);
            }
        }
        _startBatch.Clear();
    }

    internal void RunUpdates()
    {
        // Thousands of calls a frame in a crowded match: guarded in place rather than through a delegate each.
        int n = _updaters.Count;
        var log = Game.Log;
        for (int i = 0; i < n; i++)
        {
            // Cold after the physics step: the components a few ahead are fetched, then their objects (the active test).
            int count = _updaters.Count;
            if (i + 8 < count) CacheHint.Fetch(_updaters[i + 8]);
            if (i + 4 < count) CacheHint.Fetch(_updaters[i + 4].SceneObjectOrNull);
            var c = _updaters[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.InvokeUpdate(); }
            catch (Exception e) { CallbackGuard.Report(log, c, "in its update call", e); }
        }
    }

    /// <summary>Queues an object for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsPendingDestroy) return;
        if (obj.Scene != this)
        {
            Game.Log.Warning($"Destroy ignored for '{obj.Name}': it is not in the running scene.");
            return;
        }
        obj.IsPendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    internal void FlushDestroyed()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_objectsDirty)
        {
            RemoveDestroyed(_objects);
            // Every frame, not once dead ones pile up: a recycled copy comes back into the update list at its end,
            // as a new clone does, so its old place must be gone by then.
            RemoveDestroyed(_updaters);
            RemoveDestroyed(_startQueue);
            _objectsDirty = false;
        }
    }

    // The lists hold thousands of entries in a crowded match and lose dozens a frame: compacted in place through
    // spans (no predicate call or checked array store per entry kept), order kept.
    private static void RemoveDestroyed(List<SceneObject> list)
    {
        var items = CollectionsMarshal.AsSpan(list);
        int kept = 0;
        for (int i = 0; i < items.Length; i++)
        {
            // Each entry is an object of its own, mostly cold by the frame's end: fetched a few ahead.
            if (i + 8 < items.Length) CacheHint.Fetch(items[i + 8]);
            var o = items[i];
            if (!o.IsDestroyed) items[kept++] = o;
        }
        if (kept < items.Length) CollectionsMarshal.SetCount(list, kept);
    }

    private static void RemoveDestroyed(List<Component> list)
    {
        var items = CollectionsMarshal.AsSpan(list);
        int kept = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (i + 8 < items.Length) CacheHint.Fetch(items[i + 8]);
            var c = items[i];
            if (!c.ObjectDestroyed) items[kept++] = c;
        }
        if (kept < items.Length) CollectionsMarshal.SetCount(list, kept);
    }

    internal void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        if (root.ReuseTemplate != null && !_unloading && root.Parent == null)
        {
            if (root.ComesBackNew) Recycle(root);
            else PutAway(root);
            return;
        }
        Leave(root, recycled: false);
        root.Transform.SetParent(null, keepWorld: true);
        _objectsDirty = true;
    }

    private static readonly Action<Component> DestroyedCall = static x => x.InvokeDestroyed();
    private static readonly Action<Component> PutAwayCall = static x => x.PutAway();

    // The calls of a subtree leaving the scene: disabled calls, routines stopped, then the destroyed calls (or, for a
    // recycled copy, the calls that keep what its components hold); every object is then seen as destroyed.
    private void Leave(SceneObject root, bool recycled)
    {
        // The walk list is reused; a destruction started from a destroyed-call gets a list of its own.
        var list = _destroyWalk ?? new List<SceneObject>();
        _destroyWalk = null;
        CollectSubtree(root, list, includeInactiveChildren: true);
        bool wasActive = root.ActiveInHierarchy;
        var leaving = recycled ? PutAwayCall : DestroyedCall;
        foreach (var o in list)
        {
            bool active = wasActive && o.ActiveInHierarchy;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (active && c.IsCreated && c.Enabled) CallbackGuard.Run(Game.Log, c, static x => x.InvokeDisabled(), "in its disabled call");
                if (c.RoutineCount > 0) Game.Routines.StopAll(c);
                if (c.IsCreated) CallbackGuard.Run(Game.Log, c, leaving, "in its destroyed call");
            }
        }
        foreach (var o in list)
        {
            o.IsDestroyed = true;
            if (recycled) o.Scene = null;
        }
        list.Clear();
        _destroyWalk = list;
    }

    /// <summary>Destroys every object not marked to survive scene loads, at once.</summary>
    internal void DestroyAllButSurvivors()
    {
        _unloading = true;
        try
        {
            foreach (var o in _objects.ToArray())
                if (o.Parent == null && !o.SurvivesSceneLoads) DestroyNow(o);
            foreach (var o in _destroyQueue) o.IsPendingDestroy = o.IsDestroyed;
            _destroyQueue.Clear();
            FlushDestroyed();
        }
        finally { _unloading = false; }
        _spares.Clear();
    }

    // ---- reused copies ----

    // A destroyed reusable copy leaves the frame as a destroyed one would (its disabled calls, its routines stopped)
    // but stays in the scene, inactive, for the next copy of its template.
    private void PutAway(SceneObject root)
    {
        root.IsPendingDestroy = false;
        root.SetActive(false);
        AddSpare(root);
    }

    // A destroyed recycled copy goes as a destroyed one does (its disabled and destroyed calls, its routines stopped,
    // out of the object list and the steps, seen as destroyed by whoever still holds it), but the engine keeps what
    // its components hold (see Component.PutAway) and the tree waits, out of the scene, for its template's next copy.
    private void AddSpare(SceneObject root)
    {
        if (!_spares.TryGetValue(root.ReuseTemplate!, out var stack)) _spares[root.ReuseTemplate!] = stack = new Stack<SceneObject>();
        stack.Push(root);
    }

    private void Recycle(SceneObject root)
    {
        Leave(root, recycled: true);
        root.IsPutAway = true;
        _objectsDirty = true;
        AddSpare(root);
    }

    internal bool TryTakeRecycled(SceneObject template, out SceneObject spare)
    {
        if (_spares.TryGetValue(template, out var stack) && stack.TryPop(out spare!))
        {
            spare.IsPutAway = false;
            return true;
        }
        spare = null!;
        return false;
    }

    internal bool TryTakeSpare(SceneObject template, out SceneObject spare)
    {
        if (_spares.TryGetValue(template, out var stack))
            while (stack.TryPop(out spare!))
                if (!spare.IsDestroyed && !spare.IsPendingDestroy && spare.Scene == this) return true;
        spare = null!;
        return false;
    }

    /// <summary>Spare copies of a template waiting to be shown again.</summary>
    public int SpareCount(SceneObject template) => _spares.TryGetValue(template, out var stack) ? stack.Count : 0;

    // ---- finding ----

    /// <summary>The first active object with this name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) into.Add(o);
    }

    /// <summary>The first component of type T on an active object.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy) o.GetComponents(into);
    }
}
