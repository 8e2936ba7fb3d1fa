namespace Keepshot.Engine;

/// <summary>
/// A pressable control: a pointer that goes down and is released over it (the same pointer) runs
/// <see cref="OnClick"/>, when interactable. The state tint is multiplied onto the target image's own
/// colour while drawing, so game code can keep setting the image's colour.
/// </summary>
public sealed class InterfaceButton : Selectable,
    IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public ActionList OnClick = new();

    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private InterfaceImage? _targetImage;
    [NotCloned] private int _hovering;
    [NotCloned] private int _pressing;

    /// <summary>The image tinted by the button's state; by default the image on the button's own object.</summary>
    public InterfaceImage? TargetImage
    {
        get => _targetImage;
        set
        {
            if (_targetImage == value) return;
            Unlink();
            _targetImage = value;
            if (IsActiveAndEnabled) Link();
        }
    }

    /// <summary>True while at least one pointer hovers the button.</summary>
    public bool IsHovered => _hovering > 0;

    /// <summary>True while at least one pointer holds the button down.</summary>
    public bool IsPressed => _pressing > 0;

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint =>
        !IsInteractable() ? DisabledColor
        : IsPressed ? PressedColor
        : IsHovered || IsFocused ? HighlightedColor
        : NormalColor;

    protected override void OnCreated()
    {
        _targetImage ??= GetComponent<InterfaceImage>();
    }

    protected override void OnEnabled() => Link();

    protected override void OnDisabled()
    {
        Unlink();
        _hovering = 0;
        _pressing = 0;
        base.OnDisabled();
    }

    public void OnPointerEnter(PointerEventData eventData) => _hovering++;
    public void OnPointerExit(PointerEventData eventData) => _hovering = Math.Max(0, _hovering - 1);
    public void OnPointerDown(PointerEventData eventData) => _pressing++;
    public void OnPointerUp(PointerEventData eventData) => _pressing = Math.Max(0, _pressing - 1);

    public void OnPointerClick(PointerEventData eventData) => Click();

    protected internal override void OnSubmit() => Click();

    private void Click()
    {
        if (IsInteractable()) OnClick.Invoke(Game.Log);
    }

    private void Link()
    {
        if (_targetImage != null) _targetImage.TintSource = this;
    }

    private void Unlink()
    {
        if (_targetImage != null && _targetImage.TintSource == this) _targetImage.TintSource = null;
    }
}
