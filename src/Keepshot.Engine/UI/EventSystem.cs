using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// Routes pointer events to the interface elements under them. Each pointer id is tracked on its own,
/// so several fingers drive several controls at once. Down, up, drag and click go to the nearest
/// element (the one hit or an ancestor) that handles them; enter and exit go to every element between
/// the old and the new hovered element and their common ancestor. A finger enters on down and exits on up.
/// Drag and up go to the element pressed, even after the pointer leaves it; a click needs the release
/// over the element that got the press.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pointers tracked at once; beyond it the least recently used one is dropped.</summary>
    public const int MaxPointers = 64;

    private readonly InputSystem _input;
    private readonly ILog _log;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly PointerSlot[] _slots = new PointerSlot[MaxPointers];
    private readonly UiRaycaster _raycaster = new();

    /// <summary>The walker the interface renderer reuses every frame.</summary>
    internal readonly UiWalker DrawWalker = new();
    private bool _overflowLogged;
    private int _frame;

    internal EventSystem(InputSystem input, ScreenInfo screen, GameClock clock, ILog log)
    {
        _input = input;
        _log = log;
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new PointerSlot();
        Focus = new FocusNavigator(this, input, screen, clock);
    }

    /// <summary>Keyboard and gamepad focus.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>Canvases that are live, in the order they went live.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Pointers currently tracked (fingers down, mice seen, fingers lifted this frame).</summary>
    public int ActivePointerCount
    {
        get
        {
            int n = 0;
            foreach (var s in _slots) if (s.InUse) n++;
            return n;
        }
    }

    /// <summary>True when the pointer's last event this frame or before was over an interface element.</summary>
    public bool IsPointerOverUi(long pointerId)
    {
        var s = Find(pointerId);
        return s != null && s.LastHit is { IsDestroyed: false } o && o.ActiveInHierarchy;
    }

    /// <summary>True when an interface element lies under the screen point (pixels, bottom-left origin).</summary>
    public bool IsPointerOverUi(Vector2 screenPosition) => Raycast(screenPosition) != null;

    /// <summary>The topmost interface element that can be hit at a screen point (pixels, bottom-left origin).</summary>
    public SceneObject? Raycast(Vector2 screenPosition)
    {
        RefreshSortedCanvases();
        return _raycaster.Raycast(_sorted, screenPosition);
    }

    /// <summary>The element the pointer is hovering (a finger hovers only while down).</summary>
    public SceneObject? GetHovered(long pointerId) => Live(Find(pointerId)?.Hovered);

    /// <summary>The element the pointer went down on, while it is held.</summary>
    public SceneObject? GetPressed(long pointerId)
    {
        var s = Find(pointerId);
        return s is { Data.IsPressed: true } ? Live(s.PressedElement) : null;
    }

    // ---- canvases ----

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Root canvases by sorting order, ties in the order they went live; reuses one list.</summary>
    internal List<Canvas> RefreshSortedCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || c.IsNested) continue;
            // Insertion keeps the order stable for equal sorting orders.
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortingOrder > c.SortingOrder) at--;
            _sorted.Insert(at, c);
        }
        return _sorted;
    }

    // ---- replays ----

    /// <summary>The tracked pointers and the frame counter their ages are kept in.</summary>
    internal (int Frame, PointerState[] Pointers) CapturePointers()
    {
        var list = new List<PointerState>();
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i] is { InUse: true } s)
                list.Add(new PointerState(i, s.Id, s.Data.Kind, s.Released, s.HasPosition, s.Data.Position, s.Data.IsPressed, s.Data.PressPosition, s.LastFrame));
        return (_frame, list.ToArray());
    }

    /// <summary>Tracks the given pointers as if they had come along from the last scene (whose elements are gone).</summary>
    internal void RestorePointers(int frame, IReadOnlyList<PointerState> pointers)
    {
        _frame = frame;
        foreach (var s in _slots) s.Clear();
        foreach (var p in pointers)
        {
            if (p.Slot < 0 || p.Slot >= _slots.Length) continue;
            var slot = _slots[p.Slot];
            slot.Claim(p.Id, p.Kind, p.LastFrame);
            slot.Released = p.Released;
            slot.HasPosition = p.HasPosition;
            slot.Data.Position = p.Position;
            slot.Data.IsPressed = p.IsPressed;
            slot.Data.PressPosition = p.PressPosition;
        }
    }

    // ---- the input phase ----

    internal void ProcessInput()
    {
        _frame++;
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i].InUse && _slots[i].Released) _slots[i].Clear();

        var events = _input.PointerEvents;
        if (events.Count == 0) _overflowLogged = false;
        else RoutePointers(events);
        CallbackGuard.Run(_log, Focus, static focus => focus.Step(), "to navigate this frame");
    }

    private void RoutePointers(IReadOnlyList<PointerEvent> events)
    {
        // A pointer press means the player is on the mouse or the screen: the keyboard focus goes out of sight.
        for (int i = 0; i < events.Count; i++)
            if (events[i].Phase == PointerPhase.Down) Focus.Hide();
        RefreshSortedCanvases();
        bool overflow = false;
        for (int i = 0; i < events.Count; i++)
        {
            try { Handle(events[i], ref overflow); }
            catch (Exception e) { _log.Error($"Pointer event {events[i]} could not be routed: {e}"); }
        }
        if (overflow && !_overflowLogged)
            _log.Warning($"More than {MaxPointers} pointers at once; the least recently used were dropped.");
        _overflowLogged = overflow;
    }

    private void Handle(in PointerEvent e, ref bool overflow)
    {
        var slot = Find(e.PointerId);
        if (slot == null || slot.Released)
        {
            // Only a press (or a mouse moving) starts tracking a pointer; a stray move or release is ignored.
            bool starts = e.Phase == PointerPhase.Down || (e.Phase == PointerPhase.Move && e.Kind == PointerKind.Mouse);
            if (!starts) return;
            slot ??= FreeSlot(ref overflow);
            slot.Claim(e.PointerId, e.Kind, _frame);
        }

        var data = slot.Data;
        data.Kind = e.Kind;
        data.Delta = slot.HasPosition ? e.Position - data.Position : Vector2.Zero;
        data.Position = e.Position;
        slot.HasPosition = true;
        slot.LastFrame = _frame;

        switch (e.Phase)
        {
            case PointerPhase.Down: Press(slot); break;
            case PointerPhase.Move: Move(slot); break;
            case PointerPhase.Up: Lift(slot, cancelled: false); break;
            default: Lift(slot, cancelled: true); break;
        }
    }

    private void Press(PointerSlot slot)
    {
        // A second down without an up: the first press ends without a click.
        if (slot.Data.IsPressed) EndPress(slot, null, click: false);
        var hit = Hit(slot);
        UpdateHover(slot, hit);
        var data = slot.Data;
        data.IsPressed = true;
        data.PressPosition = data.Position;
        slot.PressedElement = hit;
        slot.DownTarget = PointerHandlers.FindHandler(hit, PointerHandlerKind.Down);
        slot.UpTarget = PointerHandlers.FindHandler(hit, PointerHandlerKind.Up);
        slot.DragTarget = PointerHandlers.FindHandler(hit, PointerHandlerKind.Drag);
        slot.ClickTarget = PointerHandlers.FindHandler(hit, PointerHandlerKind.Click);
        Send(slot.DownTarget, PointerHandlerKind.Down, data);
    }

    private void Move(PointerSlot slot)
    {
        var hit = Hit(slot);
        bool pressed = slot.Data.IsPressed;
        if (pressed || slot.Data.Kind == PointerKind.Mouse) UpdateHover(slot, hit);
        if (pressed && slot.Data.Delta != Vector2.Zero) Send(slot.DragTarget, PointerHandlerKind.Drag, slot.Data);
    }

    private void Lift(PointerSlot slot, bool cancelled)
    {
        var hit = cancelled ? null : Hit(slot);
        if (!cancelled) UpdateHover(slot, hit);
        if (slot.Data.IsPressed) EndPress(slot, hit, click: !cancelled);
        if (cancelled || slot.Data.Kind == PointerKind.Touch)
        {
            UpdateHover(slot, null);
            slot.Released = true;
        }
    }

    private void EndPress(PointerSlot slot, SceneObject? releasedOver, bool click)
    {
        var data = slot.Data;
        data.IsPressed = false;
        var up = slot.UpTarget;
        var clickTarget = slot.ClickTarget;
        slot.ClearPress();
        Send(up, PointerHandlerKind.Up, data);
        if (click && clickTarget != null && PointerHandlers.FindHandler(releasedOver, PointerHandlerKind.Click) == clickTarget)
            Send(clickTarget, PointerHandlerKind.Click, data);
    }

    private SceneObject? Hit(PointerSlot slot)
    {
        var hit = _raycaster.Raycast(_sorted, slot.Data.Position);
        slot.LastHit = hit;
        slot.Data.CurrentHit = hit;
        return hit;
    }

    /// <summary>Exits from the old hovered element up to the common ancestor, then enters from the new one up to it.</summary>
    private void UpdateHover(PointerSlot slot, SceneObject? hit)
    {
        var old = Live(slot.Hovered);
        if (old == hit)
        {
            slot.Hovered = hit;
            return;
        }
        var common = CommonAncestor(old, hit);
        slot.Hovered = hit;
        for (var o = old; o != null && o != common; o = o.Parent) Send(o, PointerHandlerKind.Exit, slot.Data);
        for (var o = hit; o != null && o != common; o = o.Parent) Send(o, PointerHandlerKind.Enter, slot.Data);
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x != null; x = x.Parent)
            for (var y = b; y != null; y = y.Parent)
                if (x == y) return x;
        return null;
    }

    // What a failing pointer handler was doing, made once so that a guarded call builds no text.
    private static readonly string[] HandlerPhases = Enum.GetNames<PointerHandlerKind>().Select(k => $"in its pointer {k} handler").ToArray();

    /// <summary>Calls the handler on every active, enabled component of the target; a failing handler is logged.</summary>
    private void Send(SceneObject? target, PointerHandlerKind kind, PointerEventData data)
    {
        if (target == null || target.IsDestroyed) return;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!PointerHandlers.Handles(c, kind) || !c.IsActiveAndEnabled) continue;
            CallbackGuard.Run(_log, c, (kind, data), static (component, e) => PointerHandlers.Call(component, e.kind, e.data), HandlerPhases[(int)kind]);
        }
    }

    // ---- pointer slots ----

    private PointerSlot? Find(long id)
    {
        foreach (var s in _slots)
            if (s.InUse && s.Id == id) return s;
        return null;
    }

    /// <summary>A free slot, else one lifted this frame, else the least recently used pointer, cancelled first.</summary>
    private PointerSlot FreeSlot(ref bool overflow)
    {
        PointerSlot? released = null, oldest = null;
        foreach (var s in _slots)
        {
            if (!s.InUse) return s;
            if (s.Released) released ??= s;
            else if (oldest == null || s.LastFrame < oldest.LastFrame) oldest = s;
        }
        if (released != null) return released;
        overflow = true;
        Lift(oldest!, cancelled: true);
        return oldest!;
    }

    private static SceneObject? Live(SceneObject? o) => o is { IsDestroyed: false } ? o : null;
}
