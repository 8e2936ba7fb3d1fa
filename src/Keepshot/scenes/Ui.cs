using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;
using UiCanvas = Keepshot.Engine.Canvas;

namespace Keepshot;

/// <summary>Small builders for interface objects in scene code (reference space 1920×1080, y up).</summary>
public static class Ui
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static SceneObject Canvas(Scene scene, string name, int order)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<UiCanvas>().SortingOrder = order;
        o.AddComponent<RectTransform>();
        return o;
    }

    /// <summary>A child element anchored at one point of its parent, placed by its pivot.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.CreateChild(name);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>A child element that covers its whole parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return o;
    }

    public static InterfaceImage Image(SceneObject o, Sprite? sprite, Color color, bool raycast = true)
    {
        var img = o.AddComponent<InterfaceImage>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        img.PreserveAspect = sprite != null;
        return img;
    }

    public static InterfaceImage Sliced(SceneObject o, NineSlice slice, Color color, bool raycast = true)
    {
        var img = o.AddComponent<InterfaceImage>();
        img.Sprite = slice.Sprite;
        img.Type = ImageType.Sliced;
        img.Border = new Vector4(slice.Border);
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static TextLabel Label(SceneObject o, string text, float size, Color color, TextAlignment align = TextAlignment.Center, bool bold = true)
    {
        var l = o.AddComponent<TextLabel>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = align;
        l.Bold = bold;
        return l;
    }

    /// <summary>A text element of its own.</summary>
    public static TextLabel Text(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box, TextAlignment align = TextAlignment.Center, bool bold = true) =>
        Label(Element(parent, name, anchor, position, box), text, size, color, align, bold);

    /// <summary>A rounded button with a caption (and an optional icon to its left).</summary>
    public static InterfaceButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? icon = null)
    {
        var art = GameArt.Library;
        var o = Element(parent, name, anchor, position, size);
        Sliced(o, art.Button, color);
        var button = o.AddComponent<InterfaceButton>();
        button.OnClick.Add(() => SceneSounds.Click(o), "click sound");
        button.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        button.HighlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f);
        button.DisabledColor = new Color(0.45f, 0.45f, 0.5f, 0.7f);
        float iconRoom = 0;
        if (icon != null)
        {
            float s = size.Y * 0.56f;
            Image(Element(o, "Icon", Left, new Vector2(size.Y * 0.24f, 0), new Vector2(s, s), new Vector2(0, 0.5f)), icon, Palette.TextPrimary, raycast: false);
            iconRoom = size.Y * 0.24f + s;
        }
        if (caption.Length > 0)
        {
            // The caption is centred in the room the icon leaves.
            var captionObj = Fill(o, "Caption");
            var rt = captionObj.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new Vector2(iconRoom * 0.5f, 0);
            rt.SizeDelta = new Vector2(-iconRoom, 0);
            Label(captionObj, caption, size.Y * 0.4f, Palette.TextPrimary);
        }
        return button;
    }

    /// <summary>A round icon button.</summary>
    public static InterfaceButton IconButton(SceneObject parent, string name, Sprite icon, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var art = GameArt.Library;
        var o = Element(parent, name, anchor, position, new Vector2(size, size));
        Image(o, art.RoundButton, color);
        var button = o.AddComponent<InterfaceButton>();
        button.OnClick.Add(() => SceneSounds.Click(o), "click sound");
        button.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        Image(Element(o, "Icon", Center, Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f)), icon, Palette.TextPrimary, raycast: false);
        return button;
    }

    /// <summary>
    /// A panel that opens and closes through its "isOpen" flag, starting closed: a dimmed backdrop over
    /// the whole screen (which also keeps touches off the game behind), then the panel's face; content
    /// added to the returned object draws on top of both.
    /// </summary>
    public static SceneObject Panel(SceneObject canvas, string name, Vector2 size, Color? tint = null)
    {
        var o = Element(canvas, name, Center, Vector2.Zero, size, Center);
        o.AddComponent<CanvasGroup>();
        Image(Element(o, "Backdrop", Center, Vector2.Zero, new Vector2(6000, 4000)), null, new Color(0.01f, 0.02f, 0.06f, 0.6f));
        Sliced(Fill(o, "Face"), GameArt.Library.Panel, tint ?? Palette.Panel);
        o.AddComponent<Animator>().Controller = Animations.Panel;
        // While open, the panel keeps the keyboard and gamepad focus to itself.
        o.AddComponent<FocusScope>().OpenFlag = PanelFlags.IsOpen;
        o.Transform.LocalScale = new Vector3(0, 0, 1);
        return o;
    }

    /// <summary>
    /// Lets the keyboard and the gamepads move a focus over a screen's controls (the canvas's own ones,
    /// not those of its panels); going back (Escape, a pad's B) presses <paramref name="back"/>.
    /// </summary>
    public static FocusScope Navigable(SceneObject canvas, InterfaceButton? back = null, Selectable? first = null)
    {
        var scope = canvas.GetComponent<FocusScope>() ?? canvas.AddComponent<FocusScope>();
        scope.BackButton = back;
        scope.FirstFocus = first;
        return scope;
    }

    /// <summary>Makes the button the one going back presses in its panel or screen (a notice's OK, a confirmation's "no").</summary>
    public static InterfaceButton BackButton(InterfaceButton button)
    {
        var scope = FocusScope.Of(button.SceneObject);
        if (scope != null) scope.BackButton = button;
        return button;
    }
}
