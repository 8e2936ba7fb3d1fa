using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// An animation controller on a scene object: bool flags ("isOpen", "isDamaged"), the current state
/// and its time. Stepped by the animation phase of the frame; switched off, it keeps its pose.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;

    private static readonly Dictionary<string, bool> NoFlags = new();

    /// <summary>The controller's flags when this animator first needed them: its starting values, shared, never written.</summary>
    [NotCloned] private Dictionary<string, bool>? _defaults;

    /// <summary>This animator's own copy of its flags, made when a flag is first set to a new value (most effects never set one).</summary>
    [NotCloned] private Dictionary<string, bool>? _flags;
    [NotCloned] private int _state = -1;
    [NotCloned] private float _time;
    /// <summary>
    /// One per track of the current state: its target, resolved on entry into one array kept for every state (it
    /// only grows); the component its values go to (a rect, a tint, an opacity, or the tint an opacity falls back
    /// to) as a lookup by type finds it, with the target's component count then (components are only ever added,
    /// so a component found stays the first of its type, and a lookup that found none holds while nothing was
    /// added); and the value last written.
    /// </summary>
    internal struct TrackSlot
    {
        public SceneObject? Target;
        public object? Found;
        public int FoundAt;
        public AnimProperty Property;
        public Vector4 Value;
    }

    // The first track's slot is kept in place (most states animate one thing), the others in an array that only grows.
    [NotCloned] private TrackSlot _firstSlot;
    [NotCloned] private TrackSlot[]? _moreSlots;
    [NotCloned] private bool _targetsResolved;
    /// <summary>In the animation system's list (it drops destroyed animators at its next step and clears this).</summary>
    [NotCloned] internal bool Registered;
    [NotCloned] private int _settledTracks;

    // Settled: the last step fired no transition, its state holds its last pose (played past its end, or nothing to
    // play) and it wrote each track's last value. Until a flag is set, the state changes or a target's value is changed by
    // someone else, another step would fire nothing and write nothing, so it only counts the time.
    [NotCloned] private bool _settled;
    [NotCloned] private AnimatorController? _settledController;

    public string? CurrentState => Controller != null && _state >= 0 ? Controller.States[_state].Name : null;
    public float StateTime => _time;

    /// <summary>Times a state was entered; a test hook and a debugging aid.</summary>
    public int StatesEntered { get; private set; }

    /// <summary>Steps skipped as settled; a test hook.</summary>
    internal int SettledSteps { get; private set; }

    public void SetBool(string flag, bool value)
    {
        _settled = false;
        var flags = Flags();
        // A flag the controller does not define has no effect.
        if (Controller == null || !Controller.Flags.ContainsKey(flag)) return;
        if (_flags == null)
        {
            if (flags.TryGetValue(flag, out var current) && current == value) return;
            _flags = new Dictionary<string, bool>(flags);
        }
        _flags[flag] = value;
    }

    /// <summary>Starts fetching this animator's own flags ahead of a <see cref="SetBool"/> (a hint only: it changes nothing).</summary>
    public void FetchFlags() => CacheHint.Fetch(_flags);

    /// <summary>Starts over at the next step from the default state with the starting flags, as a fresh copy would (reused effects).</summary>
    public void Restart()
    {
        _settled = false;
        _state = -1;
        _time = 0;
        // A copy of its own is set back to the starting values rather than dropped: a reused enemy hit again needs no new one.
        if (_flags != null && _defaults != null && ReferenceEquals(_defaults, Controller?.Flags))
            foreach (var (flag, value) in _defaults) _flags[flag] = value;
        else _flags = null;
    }

    public bool GetBool(string flag) => Flags().TryGetValue(flag, out var v) && v;

    private Dictionary<string, bool> Flags() => _flags ?? (_defaults ??= Controller?.Flags ?? NoFlags);

    protected override void OnCreated()
    {
        Flags();
        if (!Registered)
        {
            Game.Animation.Register(this);
            Registered = true;
        }
    }

    protected override void OnDestroyed() => Game.Animation.Unregister(this);

    internal override void ResetForReuse(Component template)
    {
        var t = (Animator)template;
        if (!ReferenceEquals(Controller, t.Controller))
        {
            Controller = t.Controller;
            _defaults = null;
            _flags = null;
        }
        StatesEntered = t.StatesEntered;
        // What it found and wrote in its last life belongs to that life's objects; its next state looks again.
        _firstSlot = default;
        if (_moreSlots != null) Array.Clear(_moreSlots);
        _targetsResolved = false;
        _settledTracks = 0;
        _settledController = null;
        SettledSteps = 0;
        Restart();
    }

    internal void Step(float dt)
    {
        var ctl = Controller;
        if (ctl == null || ctl.States.Count == 0) return;
        if (_state < 0) Enter(Math.Max(0, ctl.IndexOf(ctl.DefaultState ?? ctl.States[0].Name)));
        else _time += dt;
        // At most a few transitions per frame, so a loop of always-true conditions cannot hang the frame.
        bool moved = false;
        for (int guard = 0; guard < 4; guard++)
        {
            moved = TryTransition(ctl);
            if (!moved) break;
        }
        var state = ctl.States[_state];
        Apply(state);
        // Past the end of every track (strictly: a sample at a track's last key time is still a blend) each
        // sample is the track's last key, and an after-finish transition waits on the flags alone.
        float d = state.Duration;
        _settled = !moved && (!state.Loop || d <= 0f) && _time > d;
        _settledController = ctl;
        _settledTracks = state.Tracks.Count;
    }

    /// <summary>
    /// A settled animator's step when nothing it depends on has changed: the time counted, nothing written (every
    /// write would leave the value as it is). False when the whole step must run.
    /// </summary>
    internal bool TryStepSettled(float dt)
    {
        if (!_settled || Controller != _settledController) return false;
        // Any time past the end samples what the last step wrote.
        for (int i = 0; i < _settledTracks; i++)
        {
            ref var slot = ref Slot(i);
            var target = slot.Target;
            if (target == null || target.IsDestroyed) continue;
            if (WouldChange(ref slot, target)) return false;
        }
        _time += dt;
        SettledSteps++;
        return true;
    }

    /// <summary>Starts fetching the object and the first track's target and component, which the next step reads.</summary>
    internal void FetchObjects()
    {
        CacheHint.Fetch(SceneObjectOrNull);
        CacheHint.Fetch(_firstSlot.Target);
        CacheHint.Fetch(_firstSlot.Found);
    }

    /// <summary>Starts fetching the first track's target transform (once the target itself is in).</summary>
    internal void FetchTargetTransform() => CacheHint.Fetch(_firstSlot.Target?.Transform);

    private bool TryTransition(AnimatorController ctl)
    {
        var current = ctl.States[_state];
        foreach (var t in ctl.Transitions)
        {
            if (t.From != null && t.From != current.Name) continue;
            if (t.From == null && t.To == current.Name && !t.CanEnterSelf) continue;
            if (t.AfterFinish && (current.Loop || _time < current.Duration)) continue;
            bool ok = true;
            foreach (var (flag, value) in t.Conditions)
                if (GetBool(flag) != value) { ok = false; break; }
            if (!ok) continue;
            int to = ctl.IndexOf(t.To);
            if (to < 0) continue;
            Enter(to);
            return true;
        }
        return false;
    }

    private void Enter(int index)
    {
        _state = index;
        _time = 0;
        _targetsResolved = false;
        StatesEntered++;
        foreach (var b in Controller!.States[index].OnEnter)
        {
            CallbackGuard.Run(Game.Log, b, this, static (behaviour, animator) => behaviour.OnStateEnter(animator), "on entering a state");
        }
    }

    private void Apply(AnimState state)
    {
        float d = state.Duration;
        float t = state.Loop && d > 0 ? _time % d : _time;
        if (!_targetsResolved) ResolveTargets(state);
        var tracks = state.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            ref var slot = ref Slot(i);
            var target = slot.Target;
            if (target == null || target.IsDestroyed) continue;
            var v = tracks[i].Sample(t);
            slot.Value = v;
            ApplyValue(ref slot, target, v);
        }
    }

    private ref TrackSlot Slot(int track) => ref track == 0 ? ref _firstSlot : ref _moreSlots![track - 1];

    /// <summary>The object of each track (its child path followed from this object) as the hierarchy is now.</summary>
    private void ResolveTargets(AnimState state)
    {
        int n = state.Tracks.Count;
        if (n > 1 && (_moreSlots == null || _moreSlots.Length < n - 1)) _moreSlots = new TrackSlot[n - 1];
        if (_moreSlots != null) Array.Clear(_moreSlots);
        _firstSlot = default;
        for (int i = 0; i < n; i++)
        {
            var track = state.Tracks[i];
            Slot(i) = new TrackSlot { Target = FollowPath(SceneObject, track.ChildPath), FoundAt = -1, Property = track.Property };
        }
        _targetsResolved = true;
    }

    /// <summary>Follows a "child/grandchild" path of object names; null when a step is missing.</summary>
    private static SceneObject? FollowPath(SceneObject from, string? path)
    {
        if (string.IsNullOrEmpty(path)) return from;
        SceneObject? o = from;
        var rest = path.AsSpan();
        while (o != null)
        {
            int slash = rest.IndexOf('/');
            o = o.FindChild(slash < 0 ? rest : rest[..slash]);
            if (slash < 0) break;
            rest = rest[(slash + 1)..];
        }
        return o;
    }

    /// <summary>Whether <see cref="ApplyValue"/> would change anything: the same tests its setters make (transforms
    /// compare with ==, tints and opacities are plain fields, so only the same bits leave them as they are).</summary>
    private static bool WouldChange(ref TrackSlot slot, SceneObject target)
    {
        var tr = target.Transform;
        var v = slot.Value;
        switch (slot.Property)
        {
            case AnimProperty.Scale:
                return tr.LocalScale != new Vector3(v.X, v.Y, tr.LocalScale.Z);
            case AnimProperty.LocalPosition:
                return tr.LocalPosition != new Vector3(v.X, v.Y, tr.LocalPosition.Z);
            case AnimProperty.AnchoredPosition:
                return Found(ref slot, target) is RectTransform rt && !SameBits(rt.AnchoredPosition, new Vector2(v.X, v.Y));
            case AnimProperty.Rotation:
                return tr.LocalRotation != v.X;
            case AnimProperty.Color:
                return Found(ref slot, target) is IAnimatableColor c && !SameBits(c.AnimatedColor, new Color(v.X, v.Y, v.Z, v.W));
            case AnimProperty.Alpha:
                var drives = Found(ref slot, target);
                if (drives is IAnimatableAlpha g) return !SameBits(g.AnimatedAlpha, v.X);
                if (drives is IAnimatableColor col) return !SameBits(col.AnimatedColor.A, v.X);
                return false;
            default:
                return false;
        }
    }

    /// <summary>The component a track drives on its target, as GetComponent would find it now (see <see cref="_found"/>).</summary>
    private static object? Found(ref TrackSlot slot, SceneObject target)
    {
        var found = slot.Found;
        int count = target.Components.Count;
        // An opacity track falls back to a tint only while the target has no opacity of its own, which an added
        // component may bring.
        if (slot.FoundAt == count || (found != null && (slot.Property != AnimProperty.Alpha || found is IAnimatableAlpha))) return found;
        slot.FoundAt = count;
        switch (slot.Property)
        {
            case AnimProperty.AnchoredPosition:
                found = target.GetComponent<RectTransform>();
                break;
            case AnimProperty.Color:
                found = target.GetComponent<IAnimatableColor>();
                break;
            case AnimProperty.Alpha:
                // The first opacity, else the first tint (never an opacity itself: there is none then).
                found = (object?)target.GetComponent<IAnimatableAlpha>() ?? target.GetComponent<IAnimatableColor>();
                break;
        }
        slot.Found = found;
        return found;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool SameBits(Vector2 a, Vector2 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y);
    private static bool SameBits(Color a, Color b) => SameBits(a.R, b.R) && SameBits(a.G, b.G) && SameBits(a.B, b.B) && SameBits(a.A, b.A);

    private static void ApplyValue(ref TrackSlot slot, SceneObject target, Vector4 v)
    {
        var tr = target.Transform;
        switch (slot.Property)
        {
            case AnimProperty.Scale:
                tr.LocalScale = new Vector3(v.X, v.Y, tr.LocalScale.Z);
                break;
            case AnimProperty.LocalPosition:
                tr.LocalPosition = new Vector3(v.X, v.Y, tr.LocalPosition.Z);
                break;
            case AnimProperty.AnchoredPosition:
                if (Found(ref slot, target) is RectTransform rt) rt.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case AnimProperty.Rotation:
                tr.LocalRotation = v.X;
                break;
            case AnimProperty.Color:
                if (Found(ref slot, target) is IAnimatableColor c) c.AnimatedColor = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case AnimProperty.Alpha:
                var drives = Found(ref slot, target);
                if (drives is IAnimatableAlpha g) g.AnimatedAlpha = v.X;
                else if (drives is IAnimatableColor col) col.AnimatedColor = col.AnimatedColor.WithAlpha(v.X);
                break;
        }
    }
}
