namespace Keepshot.Engine;

/// <summary>
/// Keyboard and gamepad focus. Each frame's interface phase reads the arrows, Tab, Enter/Space, Escape and
/// the pads (d-pad, left stick, A, B) and moves, presses or goes back within the open <see cref="FocusScope"/>
/// drawn last. The focus is hidden until a key or a pad is used for it and hidden again by a pointer press,
/// so mouse and touch players never see it. Only active, visible, interactable controls take the focus.
/// </summary>
public sealed class FocusNavigator
{
    private readonly EventSystem _ui;
    private readonly InputSystem _input;
    private readonly ScreenInfo _screen;
    private readonly GameClock _clock;
    private readonly NavInputReader _reader = new();
    private readonly UiWalker _walker = new();
    private readonly List<Selectable> _found = new();
    private readonly List<PixelRect> _foundRects = new();
    private readonly List<int> _order = new();
    private readonly List<Selectable> _controls = new();
    private readonly List<PixelRect> _rects = new();

    private Selectable? _remembered;
    private FocusScope? _lastScope;
    private PixelRect _lastRect;
    private bool _hasLastRect;

    internal FocusNavigator(EventSystem ui, InputSystem input, ScreenInfo screen, GameClock clock)
    {
        _ui = ui;
        _input = input;
        _screen = screen;
        _clock = clock;
    }

    public Selectable? Focused { get; private set; }

    /// <summary>Raised after the focused control changed (to null too).</summary>
    public event Action<Selectable?>? FocusChanged;

    /// <summary>True once a key or pad has been used for the focus, until a pointer goes down; only then is the focus drawn.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The open scope that had the focus at the last look (null: none open).</summary>
    public FocusScope? Scope { get; private set; }

    /// <summary>The controls that could take the focus at the last look, in reading order.</summary>
    public IReadOnlyList<Selectable> Candidates => _controls;

    /// <summary>Colour of the focus outline: near white, unlike any of the game's accents; a dark rim keeps it readable on light ones.</summary>
    public Color OutlineColor = new(0.97f, 0.98f, 1f);

    public void Focus(Selectable? target)
    {
        if (target != null && !target.IsActiveAndEnabled) target = null;
        if (Focused == target) return;
        if (Focused != null) Focused.IsFocused = false;
        Focused = target;
        if (target != null) target.IsFocused = true;
        FocusChanged?.Invoke(target);
    }

    /// <summary>Activates the focused control (a button clicks); false when nothing usable is focused.</summary>
    public bool Submit()
    {
        var f = Focused;
        if (f == null || !f.IsActiveAndEnabled || !f.IsInteractable()) return false;
        f.OnSubmit();
        return true;
    }

    /// <summary>Shows the focus, on the control last focused when it can still take it, else the scope's first.</summary>
    public void Show()
    {
        IsShown = true;
        Refresh();
        EnsureFocus();
    }

    /// <summary>Hides the focus (a pointer went down); it comes back on the same control with the next key.</summary>
    public void Hide()
    {
        if (!IsShown) return;
        IsShown = false;
        if (Focused != null) _remembered = Focused;
        Focus(null);
    }

    /// <summary>Moves the focus to the nearest control in the direction (a focused slider takes left and right itself).</summary>
    public bool Move(NavDirection direction)
    {
        Refresh();
        EnsureFocus();
        var f = Focused;
        if (f == null) return false;
        if (f.OnMove(direction)) return true;
        int at = _controls.IndexOf(f);
        if (at < 0) return false;
        int next = FocusGeometry.Nearest(_rects[at], direction, _rects, skip: at);
        if (next < 0) return false;
        FocusAt(next);
        return true;
    }

    /// <summary>Moves the focus to the next control in reading order (or the previous one), wrapping around.</summary>
    public bool Next(bool backwards = false)
    {
        Refresh();
        if (_controls.Count == 0) return false;
        int at = Focused == null ? -1 : _controls.IndexOf(Focused);
        int next = at < 0 ? (backwards ? _controls.Count - 1 : 0) : (at + (backwards ? _controls.Count - 1 : 1)) % _controls.Count;
        FocusAt(next);
        return true;
    }

    /// <summary>
    /// Goes back in the open scope: presses its back button, or only focuses it where the scope says so.
    /// False when there is nothing to go back with.
    /// </summary>
    public bool Back()
    {
        Refresh();
        var back = Scope?.BackButton;
        if (back == null || !back.IsActiveAndEnabled || !back.IsInteractable()) return false;
        if (Scope!.BackOnlyFocuses)
        {
            IsShown = true;
            Focus(back);
            Remember();
            return true;
        }
        back.OnSubmit();
        return true;
    }

    /// <summary>Looks again for the open scope and the controls that can take the focus.</summary>
    public void Refresh()
    {
        _found.Clear();
        _foundRects.Clear();
        _controls.Clear();
        _rects.Clear();
        Scope = null;
        float screenW = _screen.Width, screenH = _screen.Height;
        var canvases = _ui.RefreshSortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            _walker.Begin(canvases[i]);
            float scale = _walker.CanvasScale;
            while (_walker.Next(out var node))
            {
                var obj = node.Object;
                var scope = obj.GetComponent<FocusScope>();
                // The last open scope met is the one drawn on top.
                if (scope != null && scope.Enabled && scope.IsOpen) Scope = scope;
                var control = obj.GetComponent<Selectable>();
                if (control == null || !node.IsElement || !node.Interactable || !(node.Alpha > 0.01f)) continue;
                if (!control.IsActiveAndEnabled || !control.Interactable) continue;
                var r = node.Frame.ScreenRect(scale);
                if (!(r.W >= 1f && r.H >= 1f) || r.Right <= 0 || r.X >= screenW || r.Bottom <= 0 || r.Y >= screenH) continue;
                _found.Add(control);
                _foundRects.Add(r);
            }
        }
        if (Scope == null)
        {
            _found.Clear();
            _foundRects.Clear();
            return;
        }
        // Only the controls whose own nearest scope is the open one; a nested scope's controls are its own.
        int kept = 0;
        for (int i = 0; i < _found.Count; i++)
        {
            if (FocusScope.Of(_found[i].SceneObject) != Scope) continue;
            _found[kept] = _found[i];
            _foundRects[kept] = _foundRects[i];
            kept++;
        }
        _found.RemoveRange(kept, _found.Count - kept);
        _foundRects.RemoveRange(kept, _foundRects.Count - kept);
        FocusGeometry.ReadingOrder(_foundRects, _order);
        for (int i = 0; i < _order.Count; i++)
        {
            _controls.Add(_found[_order[i]]);
            _rects.Add(_foundRects[_order[i]]);
        }
        _found.Clear();
    }

    /// <summary>The frame's navigation: called in the interface phase, after the pointers.</summary>
    /// <summary>
    /// While true the keys and pads move and press nothing (a control is taking the next key press for itself,
    /// such as a key binding being changed); the focus stays where it is.
    /// </summary>
    public bool Suspended { get; set; }

    internal void Step()
    {
        var c = _reader.Read(_input, _clock.UnscaledDeltaTime);
        if (Suspended) return;
        if (c.IsEmpty && !IsShown) return;
        Refresh();
        if (Scope == null)
        {
            // Nothing to navigate (a match in play): the focus waits, still shown, for the next panel.
            if (Focused != null) Focus(null);
            return;
        }
        if ((c.BackFromEscape && Scope.EscapeGoesBack) || c.BackFromPad)
        {
            Back();
            return;
        }
        var move = c.Move != NavDirection.None ? c.Move : Scope.StickMoves ? c.StickMove : NavDirection.None;
        bool acts = move != NavDirection.None || c.Tab != 0 || c.Submit;
        if (acts && !IsShown)
        {
            // The first key only shows where the focus is; it does not move or press anything yet.
            IsShown = true;
            EnsureFocus();
            return;
        }
        if (!IsShown) return;
        EnsureFocus();
        if (move != NavDirection.None) Move(move);
        else if (c.Tab != 0) Next(backwards: c.Tab < 0);
        else if (c.Submit) Submit();
        Remember();
    }

    /// <summary>Keeps a usable focus while it is shown: the same control, else the one nearest to where it was, else the scope's first.</summary>
    private void EnsureFocus()
    {
        if (!IsShown) return;
        var f = Focused ?? _remembered;
        int at = f == null ? -1 : _controls.IndexOf(f);
        if (at < 0 && Scope != null && Scope == _lastScope && _hasLastRect && _controls.Count > 0)
            at = FocusGeometry.Closest(FocusGeometry.Center(_lastRect), _rects);
        if (at < 0 && Scope?.FirstFocus is { } first) at = _controls.IndexOf(first);
        if (at < 0 && _controls.Count > 0) at = 0;
        _remembered = null;
        if (at < 0) Focus(null);
        else FocusAt(at);
    }

    private void FocusAt(int index)
    {
        Focus(_controls[index]);
        Remember();
    }

    /// <summary>Where the focus is now, so it can land near there when its control goes away.</summary>
    private void Remember()
    {
        var f = Focused;
        int at = f == null ? -1 : _controls.IndexOf(f);
        if (at < 0) return;
        _lastScope = Scope;
        _lastRect = _rects[at];
        _hasLastRect = true;
    }

    internal void Forget(FocusScope scope)
    {
        if (Scope == scope) Scope = null;
        if (_lastScope == scope) _lastScope = null;
    }

    internal void Forget(Selectable s)
    {
        if (_remembered == s) _remembered = null;
        if (Focused == s) Focus(null);
    }

    /// <summary>The focused control's rectangle in screen pixels (bottom-left origin), for drawing the outline.</summary>
    internal bool TryGetFocusRect(out PixelRect rect, out float canvasScale)
    {
        rect = default;
        canvasScale = 1f;
        var f = Focused;
        if (!IsShown || f == null || !f.IsActiveAndEnabled) return false;
        var rt = f.GetComponent<RectTransform>();
        if (rt == null) return false;
        rect = rt.GetScreenRect();
        // A slider's knob stands out of its track: the frame goes round both rather than through the knob.
        if (f is Slider { HandleRect: { } handle } && handle.SceneObject.ActiveInHierarchy)
        {
            var k = handle.GetScreenRect();
            if (k.W >= 1f && k.H >= 1f && float.IsFinite(k.X) && float.IsFinite(k.Y))
            {
                float x0 = MathF.Min(rect.X, k.X), y0 = MathF.Min(rect.Y, k.Y);
                rect = new PixelRect(x0, y0, MathF.Max(rect.Right, k.Right) - x0, MathF.Max(rect.Bottom, k.Bottom) - y0);
            }
        }
        canvasScale = rt.Canvas?.ScaleFactor ?? 1f;
        return rect.W >= 1f && rect.H >= 1f && float.IsFinite(rect.X) && float.IsFinite(rect.Y);
    }
}
