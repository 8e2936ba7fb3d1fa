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
    /// <summary>The current state's track targets, resolved on entry into one array kept for every state (it only grows).</summary>
    [NotCloned] private SceneObject?[]? _targets;
    [NotCloned] private bool _targetsResolved;
    /// <summary>In the animation system's list (it drops destroyed animators at its next step and clears this).</summary>
    [NotCloned] internal bool Registered;

    public string? CurrentState => Controller != null && _state >= 0 ? Controller.States[_state].Name : null;
    public float StateTime => _time;

    /// <summary>Times a state was entered; a test hook and a debugging aid.</summary>
    public int StatesEntered { get; private set; }

    public void SetBool(string flag, bool value)
    {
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

    /// <summary>Starts over at the next step from the default state with the starting flags, as a fresh copy would (reused effects).</summary>
    public void Restart()
    {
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
        Restart();
    }

    internal void Step(float dt)
    {
        var ctl = Controller;
        if (ctl == null || ctl.States.Count == 0) return;
        if (_state < 0) Enter(Math.Max(0, ctl.IndexOf(ctl.DefaultState ?? ctl.States[0].Name)));
        else _time += dt;
        // At most a few transitions per frame, so a loop of always-true conditions cannot hang the frame.
        for (int guard = 0; guard < 4 && TryTransition(ctl); guard++) { }
        Apply(ctl.States[_state]);
    }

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
        var targets = _targets!;
        for (int i = 0; i < state.Tracks.Count; i++)
        {
            var target = targets[i];
            if (target == null || target.IsDestroyed) continue;
            var track = state.Tracks[i];
            ApplyValue(target, track.Property, track.Sample(t));
        }
    }

    /// <summary>The object of each track (its child path followed from this object) as the hierarchy is now.</summary>
    private void ResolveTargets(AnimState state)
    {
        int n = state.Tracks.Count;
        if (_targets == null || _targets.Length < n) _targets = new SceneObject?[n];
        for (int i = 0; i < n; i++) _targets[i] = FollowPath(SceneObject, state.Tracks[i].ChildPath);
        Array.Clear(_targets, n, _targets.Length - n);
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

    private static void ApplyValue(SceneObject target, AnimProperty property, Vector4 v)
    {
        var tr = target.Transform;
        switch (property)
        {
            case AnimProperty.Scale:
                tr.LocalScale = new Vector3(v.X, v.Y, tr.LocalScale.Z);
                break;
            case AnimProperty.LocalPosition:
                tr.LocalPosition = new Vector3(v.X, v.Y, tr.LocalPosition.Z);
                break;
            case AnimProperty.AnchoredPosition:
                if (target.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case AnimProperty.Rotation:
                tr.LocalRotation = v.X;
                break;
            case AnimProperty.Color:
                if (target.GetComponent<IAnimatableColor>() is { } c) c.AnimatedColor = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case AnimProperty.Alpha:
                if (target.GetComponent<IAnimatableAlpha>() is { } g) g.AnimatedAlpha = v.X;
                else if (target.GetComponent<IAnimatableColor>() is { } col) col.AnimatedColor = col.AnimatedColor.WithAlpha(v.X);
                break;
        }
    }
}
