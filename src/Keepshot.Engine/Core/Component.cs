using System.Collections;
using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// A behaviour attached to a scene object. Lifecycle: created → first frame (before the first
/// every-frame step; a component created during a frame gets it at the next frame) → every-frame
/// steps → contact notifications. Override only the hooks a component needs; the others cost nothing.
/// </summary>
public abstract class Component
{
    [NotCloned] private SceneObject? _sceneObject;
    private bool _enabled = true;
    [NotCloned] internal bool IsCreated;

    /// <summary>What the type overrides, kept on the component when it joins an object so hot paths need no lookup by type.</summary>
    [NotCloned] internal ComponentTypeInfo? TypeInfo;
    [NotCloned] internal bool IsStarted;
    [NotCloned] internal bool IsQueuedForStart;
    [NotCloned] internal int RoutineCount;
    /// <summary>In the scene's list of every-frame steps (a reused copy's components stay in it).</summary>
    [NotCloned] internal bool IsUpdater;

    public SceneObject SceneObject
    {
        get => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
        internal set => _sceneObject = value;
    }

    /// <summary>Its object's <see cref="SceneObject.IsDestroyed"/>, kept by the object.</summary>
    [NotCloned] internal bool ObjectDestroyed;

    /// <summary>The object, or null while the component is on none (for fetching ahead, which must not throw).</summary>
    internal SceneObject? SceneObjectOrNull => _sceneObject;

    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>The enabled switch: a disabled component gets no every-frame step.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.Scene?.OnComponentEnabledChanged(this, value);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _sceneObject is { Scene: not null, IsDestroyed: false } o && o.ActiveInHierarchy;

    // ---- lifecycle hooks ----
    protected virtual void OnCreated() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnUpdate() { }
    /// <summary>A collision began. The notice is reused for the collider's next collision: keep its values, not the object.</summary>
    protected virtual void OnCollisionEnter(Collision2D collision) { }
    protected virtual void OnTriggerEnter(Collider2D other) { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    // The runtime calls the hooks through these, so every assembly overrides them the same way.
    internal void InvokeCreated() => OnCreated();
    internal void InvokeFirstFrame() => OnFirstFrame();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeCollisionEnter(Collision2D collision) => OnCollisionEnter(collision);
    internal void InvokeTriggerEnter(Collider2D other) => OnTriggerEnter(other);
    internal void InvokeEnabled() => OnEnabled();
    internal void InvokeDisabled() => OnDisabled();
    internal void InvokeDestroyed() => OnDestroyed();

    // ---- runtime access ----
    protected Game Game => SceneObject.Game ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a running scene.");
    protected Scene Scene => SceneObject.Scene!;
    protected GameClock Clock => Game.Clock;
    protected float DeltaTime => Game.Clock.DeltaTime;
    protected RandomSource Random => Game.Random;
    protected IPreferenceStore Prefs => Game.Prefs;
    protected ILog Log => Game.Log;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator steps) => Game.Routines.Start(this, steps);
    public void StopAllRoutines() => Game.Routines.StopAll(this);

    /// <summary>A routine no one waits for or stops by hand: <see cref="StartRoutine"/> without the handle, and without its garbage.</summary>
    public void RunRoutine(IEnumerator steps) => Game.Routines.Run(this, steps);

    protected SceneObject Instantiate(SceneObject template, Vector3 position, float rotation = 0f) =>
        Game.Instantiate(template, position, rotation);

    protected void Destroy(SceneObject obj) => Game.Destroy(obj);

    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>
    /// A spare copy of a template is about to be shown again (<see cref="Game.InstantiateReused"/>): engine state the
    /// copy's life has changed goes back to the template's. Its first-frame call runs again, so components that set
    /// themselves up there need nothing here.
    /// </summary>
    internal virtual void ResetForReuse(Component template) { }

    /// <summary>
    /// A recycled copy is destroyed (<see cref="Game.InstantiateRecycled"/>): its destroyed call, unless the engine
    /// keeps what the component holds (a physics body, say) for the copy's next showing.
    /// </summary>
    internal virtual void PutAway() => InvokeDestroyed();

    /// <summary>
    /// A recycled copy comes back as a new one (<see cref="Game.InstantiateRecycled"/>): put back the fields its last
    /// life changed to the template's, so nothing carries over. Its created, enabled and first-frame calls follow.
    /// </summary>
    protected virtual void OnRecycled(Component template) { }

    internal void InvokeRecycled(Component template) => OnRecycled(template);

    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name ?? "(none)"}";
}
