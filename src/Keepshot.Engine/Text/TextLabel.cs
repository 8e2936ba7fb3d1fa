namespace Keepshot.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// A text element, in the world (sized in world units) or on the interface (when its object has a
/// <see cref="RectTransform"/>; sized in reference pixels). Supports the rich-text tag &lt;color=…&gt;.
/// </summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    public Color Color = Color.White;

    /// <summary>Line height: world units for world text, reference pixels for interface text.</summary>
    public float FontSize = 1f;
    public TextAlignment Alignment = TextAlignment.Center;
    public bool Bold;
    public bool RichText = true;
    public int SortingOrder;

    /// <summary>Interface labels only: when true the label can be hit by pointers (and blocks them).</summary>
    public bool RaycastTarget = true;

    /// <summary>Draws this label's text into a window-pixel rectangle (interface labels); scale = pixels per reference pixel.</summary>
    public void DrawInRect(DrawList list, PixelRect rect, float scale, float alpha) { }
}
