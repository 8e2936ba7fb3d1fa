namespace Keepshot.Engine;

/// <summary>
/// A value between a minimum and a maximum, set by code or by dragging a pointer along the slider's
/// width (left = minimum). Setting <see cref="Value"/> clamps it, rounds it for whole numbers and, when
/// it changed, runs <see cref="OnValueChanged"/> at once; a handler may set the value again.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Value-changed handlers setting the value again nest at most this deep; deeper sets do not notify.</summary>
    public const int MaxNotifyDepth = 16;

    public ActionList OnValueChanged = new();

    /// <summary>Stretched from the left edge to the value (its horizontal anchors are set).</summary>
    public RectTransform? FillRect;

    /// <summary>Placed at the value (its horizontal anchors are set to the normalised value).</summary>
    public RectTransform? HandleRect;

    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    [NotCloned] private int _notifyDepth;
    [NotCloned] private long _dragPointer;
    [NotCloned] private bool _dragging;

    public float MinValue
    {
        get => _min;
        set { if (float.IsFinite(value)) { _min = value; Set(_value, true); } }
    }

    public float MaxValue
    {
        get => _max;
        set { if (float.IsFinite(value)) { _max = value; Set(_value, true); } }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * (float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>The change of one keyboard or gamepad step: this when above 0, else 1 for whole numbers and a tenth of the range otherwise.</summary>
    public float KeyStep;

    /// <summary>The change one left or right step makes.</summary>
    public float StepSize => KeyStep > 0 && float.IsFinite(KeyStep) ? KeyStep : _wholeNumbers ? 1f : MathF.Abs(_max - _min) / 10f;

    /// <summary>Left and right change the value by one step (left towards the minimum); up and down move the focus on.</summary>
    protected internal override bool OnMove(NavDirection direction)
    {
        if (direction is not (NavDirection.Left or NavDirection.Right)) return false;
        if (IsInteractable()) Value = _value + (direction == NavDirection.Right ? StepSize : -StepSize) * (_max >= _min ? 1 : -1);
        return true;
    }

    /// <summary>Sets the value (clamped and rounded) without running the value-changed handlers.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(input, lo, hi);
        if (_wholeNumbers) v = Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), MathF.Ceiling(lo), MathF.Max(MathF.Ceiling(lo), MathF.Floor(hi)));
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (!notify) return;
        if (_notifyDepth >= MaxNotifyDepth)
        {
            SceneObject.Game?.Log.Error($"{this}: value-changed handlers keep changing the value; stopped at {_value}.");
            return;
        }
        _notifyDepth++;
        try { OnValueChanged.Invoke(SceneObject.Game?.Log); }
        finally { _notifyDepth--; }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = FillRect.AnchorMin with { X = 0f };
            FillRect.AnchorMax = FillRect.AnchorMax with { X = n };
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = HandleRect.AnchorMin with { X = n };
            HandleRect.AnchorMax = HandleRect.AnchorMax with { X = n };
        }
    }

    protected override void OnEnabled() => UpdateVisuals();

    protected override void OnDisabled()
    {
        _dragging = false;
        base.OnDisabled();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_dragging || !IsInteractable()) return;
        _dragging = true;
        _dragPointer = eventData.PointerId;
        SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_dragging && eventData.PointerId == _dragPointer && IsInteractable()) SetFromPointer(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == _dragPointer) _dragging = false;
    }

    private void SetFromPointer(PointerEventData eventData)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.GetScreenRect();
        if (!(r.W > 0)) return;
        NormalizedValue = (eventData.Position.X - r.X) / r.W;
    }
}
