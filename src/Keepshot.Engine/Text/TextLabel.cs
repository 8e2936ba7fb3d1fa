using System.Numerics;

namespace Keepshot.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// A text element, in the world (sized in world units) or on the interface (when its object has a
/// <see cref="RectTransform"/>; sized in reference pixels). Supports the rich-text tags
/// &lt;color=…&gt; and &lt;b&gt;. Lines are split at "\n".
/// World text is anchored at its transform: horizontally by <see cref="Alignment"/> (the left end,
/// the middle or the right end of each line), vertically at the middle of the block.
/// </summary>
public sealed class TextLabel : Component, IRenderRegistered, IAnimatableColor
{
    Color IAnimatableColor.AnimatedColor { get => Color; set => Color = value; }

    private string _text = "";

    // A whole number shown through SetWholeNumber: written out as text only when the text is read.
    private bool _showsNumber;
    private double _number;
    private bool _tenths;
    private string? _numberText;

    public string Text
    {
        get => _showsNumber ? _numberText ??= (_tenths ? NumberFormat.F1OfRounded(_number) : NumberFormat.F0OfRounded(_number)) : _text;
        set
        {
            _text = value;
            _showsNumber = false;
            _numberText = null;
        }
    }

    /// <summary>
    /// Shows v as <see cref="NumberFormat.F0"/> writes it. A label whose number changes on every hit makes no
    /// text until it is drawn (or its Text read), and setting the whole number it already shows costs nothing.
    /// </summary>
    public void SetWholeNumber(float v) => SetNumber(NumberFormat.RoundForF0(v), tenths: false);

    /// <summary>Shows v as <see cref="NumberFormat.F1"/> writes it (a countdown's seconds), with no text made until it is read.</summary>
    public void SetTenths(float v) => SetNumber(NumberFormat.RoundForF1(v), tenths: true);

    private void SetNumber(double rounded, bool tenths)
    {
        if (_showsNumber && rounded.Equals(_number) && tenths == _tenths) return;
        _showsNumber = true;
        _tenths = tenths;
        _number = rounded;
        _numberText = null;
    }
    public Color Color = Color.White;

    /// <summary>Line height: world units for world text, reference pixels for interface text.</summary>
    public float FontSize = 1f;
    public TextAlignment Alignment = TextAlignment.Center;
    public bool Bold;
    public bool RichText = true;

    /// <summary>
    /// Interface labels of one line: text wider than the label's rectangle is cut between whole text elements
    /// (never inside an emoji, a letter with its marks or a tag) and ends in "…". <see cref="Text"/> keeps it all.
    /// </summary>
    public bool Ellipsis;

    /// <summary>Draw order among world sprites and texts of the same camera (higher on top).</summary>
    public int SortingOrder;

    [NotCloned] private TextLayout? _layout, _fitLayout;
    [NotCloned] private string? _fitSource, _fitText;
    [NotCloned] private float _fitWidth;
    [NotCloned] private bool _fitBold, _fitRich;
    [NotCloned] private int _renderSlot = -1;
    [NotCloned] private int _sequence;

    // What the game writes on a label (its text, its tint) goes back to the template's; the layouts are kept.
    internal override void ResetForReuse(Component template)
    {
        var t = (TextLabel)template;
        _text = t._text;
        _showsNumber = t._showsNumber;
        _number = t._number;
        _tenths = t._tenths;
        _numberText = t._numberText;
        Color = t.Color;
    }

    int IRenderRegistered.RenderSlot { get => _renderSlot; set => _renderSlot = value; }
    int IRenderRegistered.Sequence { get => _sequence; set => _sequence = value; }

    /// <summary>True when the label is drawn in the world by the cameras (its object has no RectTransform).</summary>
    public bool IsWorldText
    {
        get
        {
            // Components are only ever added, so the answer holds until the object has more of them.
            var components = SceneObject.Components;
            if (components.Count != _worldTextCheckedAt)
            {
                _worldText = SceneObject.GetComponent<RectTransform>() == null;
                _worldTextCheckedAt = components.Count;
            }
            return _worldText;
        }
    }

    [NotCloned] private int _worldTextCheckedAt = -1;
    [NotCloned] private bool _worldText;
    /// <summary>Interface labels only: when true the label can be hit by pointers (and blocks them); off by default so captions never swallow touches.</summary>
    public bool RaycastTarget;

    /// <summary>Draws this label's text into a window-pixel rectangle (interface labels); scale = pixels per reference pixel.</summary>
    public void DrawInRect(DrawList list, PixelRect rect, float scale, float alpha)
    {
        if (alpha <= 0) return;
        float wanted = FontSize * scale;
        int bucket = FontSizeBuckets.Quantize(wanted);
        if (bucket == 0) return;
        string? shown = Ellipsis ? Fitted(rect.W / FontSizeBuckets.LayoutSize(wanted, bucket)) : null;
        if (!TryLayout(out var fonts, out var layout, shown)) return;
        layout.Resolve(fonts.Atlas, bucket);
        float anchorX = rect.X + rect.W * TextDrawer.AlignFactor(Alignment);
        TextDrawer.DrawUpright(list, layout, fonts.Atlas, anchorX, rect.Y + rect.H * 0.5f,
            FontSizeBuckets.LayoutSize(wanted, bucket), bucket, Alignment, Color, alpha);
    }

    /// <summary>Size of the text (widest line, all lines) in the units of <see cref="FontSize"/>.</summary>
    public Vector2 Measure() => TryLayout(out _, out var layout) ? layout.Size * FontSize : Vector2.Zero;

    /// <summary>Size in window pixels as <see cref="DrawInRect"/> draws it at this scale (sizes are rounded to drawn sizes).</summary>
    public Vector2 MeasurePixels(float scale)
    {
        if (!TryLayout(out _, out var layout)) return Vector2.Zero;
        float wanted = FontSize * scale;
        int bucket = FontSizeBuckets.Quantize(wanted);
        return bucket == 0 ? Vector2.Zero : layout.Size * FontSizeBuckets.LayoutSize(wanted, bucket);
    }

    /// <summary>
    /// Prepares world drawing through a camera: lays out, fetches glyphs at the on-screen size and
    /// returns the window-pixel box of the block and the atlas page (null if several). False: nothing to draw.
    /// </summary>
    internal bool PrepareWorld(in CameraView view, out Vector2 windowMin, out Vector2 windowMax, out Texture? texture)
    {
        windowMin = windowMax = default;
        texture = null;
        if (Color.A <= 0 || !TryLayout(out var fonts, out var layout)) return false;
        var place = WorldPlacement(view);
        if (place.Bucket == 0) return false;
        _prepared = place;
        _isPrepared = true;
        float f = TextDrawer.AlignFactor(Alignment);
        var frame = new WorldTextFrame(place.Position, place.Rotation, place.Scale * FontSize);
        float x0 = -f * layout.Width, x1 = (1 - f) * layout.Width, y0 = -layout.LineCount * 0.5f, y1 = -y0;
        var a = frame.ToWorld(x0, y0);
        var b = frame.ToWorld(x1, y0);
        var c = frame.ToWorld(x1, y1);
        var d = frame.ToWorld(x0, y1);
        var worldMin = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var worldMax = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        if (!view.Overlaps(worldMin, worldMax)) return false;
        layout.Resolve(fonts.Atlas, place.Bucket);
        texture = layout.SinglePage >= 0 ? fonts.Atlas.PageTexture(layout.SinglePage) : null;
        var wa = view.WorldToWindow(a);
        var wc = view.WorldToWindow(c);
        var wb = view.WorldToWindow(b);
        var wd = view.WorldToWindow(d);
        windowMin = Vector2.Min(Vector2.Min(wa, wb), Vector2.Min(wc, wd));
        windowMax = Vector2.Max(Vector2.Max(wa, wb), Vector2.Max(wc, wd));
        return true;
    }

    /// <summary>Draws the world text through a camera (after <see cref="PrepareWorld"/> for the same view).</summary>
    internal void DrawWorld(DrawList list, in CameraView view)
    {
        if (!TryLayout(out var fonts, out var layout)) return;
        // Placed already by the prepare call of the same frame and view: nothing can move in between.
        var place = _isPrepared ? _prepared : WorldPlacement(view);
        _isPrepared = false;
        if (place.Bucket == 0) return;
        layout.Resolve(fonts.Atlas, place.Bucket);
        if (place.Upright)
        {
            var anchor = view.WorldToWindow(place.Position);
            float px = FontSizeBuckets.LayoutSize(place.Pixels, place.Bucket);
            TextDrawer.DrawUpright(list, layout, fonts.Atlas, anchor.X, anchor.Y, px, place.Bucket, Alignment, Color, 1f);
        }
        else
        {
            TextDrawer.DrawInWorld(list, layout, fonts.Atlas, view, place.Position, place.Rotation, place.Scale,
                FontSize, place.Bucket, Alignment, Color, 1f);
        }
    }

    [NotCloned] private Placement _prepared;
    [NotCloned] private bool _isPrepared;

    internal readonly record struct Placement(Vector2 Position, float Rotation, Vector2 Scale, float Pixels, int Bucket, bool Upright);

    private Placement WorldPlacement(in CameraView view)
    {
        var t = Transform;
        var scale3 = t.LossyScale;
        var scale = new Vector2(scale3.X, scale3.Y);
        float rotation = t.Rotation;
        float pixels = FontSize * MathF.Abs(scale.Y) * view.PixelsPerUnit;
        int bucket = FontSizeBuckets.Quantize(pixels);
        float turn = rotation % 360f;
        // Upright text is drawn on whole pixels; turned or mirrored text goes through the general path.
        bool upright = view.IsAxisAligned && MathF.Abs(turn) < 1e-3f && scale.X > 0 && MathF.Abs(scale.X - scale.Y) < 1e-4f;
        return new Placement(t.Position.XY(), rotation, scale, pixels, bucket, upright);
    }

    /// <summary>
    /// The text as an ellipsis label shows it at maxWidth (line-height units): all of it when it fits, else its
    /// longest start that fits with "…" after it. Worked out once for each text and width, on a layout of its
    /// own, so steady frames neither allocate nor lay the shown text out again.
    /// </summary>
    private string? Fitted(float maxWidth)
    {
        string text = Text;
        if (string.Equals(text, _fitSource, StringComparison.Ordinal) && maxWidth == _fitWidth && Bold == _fitBold && RichText == _fitRich)
            return _fitText;
        var fonts = SceneObject.Game?.Renderer.Fonts;
        if (string.IsNullOrEmpty(text) || fonts?.Regular == null || text.Contains('\n')) return text;
        _fitSource = text;
        _fitWidth = maxWidth;
        _fitBold = Bold;
        _fitRich = RichText;
        return _fitText = Fit(text, maxWidth, fonts.Regular, fonts.Bold);
    }

    // Apart from Fitted: the measuring closure is then only made when a fit is worked out.
    private string Fit(string text, float maxWidth, Font regular, Font? bold)
    {
        var measuring = _fitLayout ??= new TextLayout();
        // A hair of slack: a text exactly as wide as its place is not cut by rounding.
        return TextFit.WithEllipsis(text, maxWidth * 1.0001f, RichText, candidate =>
        {
            measuring.Update(candidate, Bold, RichText, regular, bold);
            return measuring.Width;
        });
    }

    /// <param name="shown">The text to lay out instead of <see cref="Text"/> (a fitted one).</param>
    private bool TryLayout(out FontLibrary fonts, out TextLayout layout, string? shown = null)
    {
        fonts = null!;
        layout = null!;
        // A shown whole number not yet written out is laid out from its digits, so counting makes no strings.
        bool number = shown == null && _showsNumber && _numberText == null;
        if (!number)
        {
            shown ??= Text;
            if (string.IsNullOrEmpty(shown)) return false;
        }
        if (!(FontSize > 0)) return false;
        var game = SceneObject.Game;
        if (game == null) return false;
        fonts = game.Renderer.Fonts;
        var regular = fonts.Regular;
        if (regular == null) return false;
        layout = _layout ??= new TextLayout();
        if (!number || !layout.UpdateNumber(_number, _tenths ? 1 : 0, Bold, regular, fonts.Bold))
            layout.Update(shown ?? Text, Bold, RichText, regular, fonts.Bold);
        return true;
    }

    // The frame's walk fetches what drawing a label reads in stages, each once the one before is in.
    internal void FetchLayout() => CacheHint.Fetch(_layout);
    internal void FetchTransformAndLists()
    {
        CacheHint.Fetch(SceneObject.Transform);
        _layout?.FetchLists();
    }
    internal void FetchParentAndArrays()
    {
        CacheHint.Fetch(SceneObject.Transform.Parent);
        _layout?.FetchArrays();
    }

    protected override void OnEnabled() => Game.Renderer.Register(this);
    protected override void OnDisabled() => Game.Renderer.Unregister(this);
}
