using Keepshot.Engine;

namespace Keepshot;

/// <summary>Keeps a label readable on a highlight behind it: dark text while the highlight shows, light text otherwise.</summary>
public sealed class LabelOnHighlight : Component
{
    public InterfaceImage? highlight;
    public Color onHighlight = Color.Black;
    public Color plain = Color.White;

    [NotCloned] private TextLabel? _label;

    protected override void OnCreated() => _label = GetComponent<TextLabel>();

    protected override void OnUpdate()
    {
        var label = _label;
        if (label == null || highlight == null) return;
        label.Color = highlight.Color.A > 0.5f && highlight.IsActiveAndEnabled ? onHighlight : plain;
    }
}
