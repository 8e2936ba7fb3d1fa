using System.Numerics;
using System.Runtime.Intrinsics;

namespace Keepshot.Engine;

/// <summary>
/// Draws a sprite at its object's transform, tinted by a colour: the sprite's world size times the
/// object's scale, turned by its rotation about the sprite's pivot.
/// </summary>
public sealed class SpriteRenderer : Component, IRenderRegistered, IAnimatableColor
{
    Color IAnimatableColor.AnimatedColor { get => Color; set => Color = value; }

    public Sprite? Sprite;

    private Color _color = Color.White;

    /// <summary>
    /// The tint. A sprite whose alpha is zero or less draws nothing, so it leaves the frame's drawing until its alpha
    /// rises again: the flashes of finished effects, faded out but not yet removed, then cost the frame nothing.
    /// </summary>
    public Color Color
    {
        get => _color;
        set
        {
            bool wasShown = Shows(_color);
            _color = value;
            bool shown = Shows(value);
            if (shown == wasShown || !_enabledNow) return;
            if (shown) Game.Renderer.Register(this);
            else Game.Renderer.Unregister(this);
        }
    }

    // Between its enabled and disabled calls: while it is, it is drawn whenever its alpha shows.
    [NotCloned] private bool _enabledNow;

    // The same test the drawing makes: a NaN alpha is drawn (and shows as nothing on its own).
    private static bool Shows(Color c) => !(c.A <= 0);

    /// <summary>Higher orders draw on top; equal orders draw in the order the renderers were enabled.</summary>
    public int SortingOrder;

    /// <summary>Mirror the picture left-right / top-bottom (the quad stays where it is).</summary>
    public bool FlipX;
    public bool FlipY;

    /// <summary>Size in world units at scale 1, instead of the sprite's own size (null: the sprite's).</summary>
    public Vector2? Size;

    [NotCloned] private int _renderSlot = -1;
    [NotCloned] private int _sequence;

    int IRenderRegistered.RenderSlot { get => _renderSlot; set => _renderSlot = value; }
    int IRenderRegistered.Sequence { get => _sequence; set => _sequence = value; }

    /// <summary>Size in world units including the object's scale (signs kept).</summary>
    public Vector2 WorldSize
    {
        get
        {
            var baseSize = Size ?? Sprite?.WorldSize ?? Vector2.Zero;
            var s = Transform.LossyScale;
            return new Vector2(baseSize.X * s.X, baseSize.Y * s.Y);
        }
    }

    /// <summary>
    /// The quad's world corners: top-left, top-right, bottom-right, bottom-left of the picture.
    /// False without a sprite.
    /// </summary>
    public bool GetWorldCorners(out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomRight, out Vector2 bottomLeft)
    {
        topLeft = topRight = bottomRight = bottomLeft = default;
        var sprite = Sprite;
        if (sprite == null) return false;
        var size = WorldSize;
        var pivot = sprite.Pivot;
        float left = -pivot.X * size.X, right = (1 - pivot.X) * size.X;
        float bottom = -pivot.Y * size.Y, top = (1 - pivot.Y) * size.Y;
        var p = Transform.Position;
        float r = Transform.Rotation * MathUtil.Deg2Rad;
        // Most sprites stand upright: cos 0 is 1 and sin ±0 is ±0, so the turn costs nothing then.
        float c = r == 0 ? 1f : MathF.Cos(r), s = r == 0 ? r : MathF.Sin(r);
        topLeft = Place(left, top);
        topRight = Place(right, top);
        bottomRight = Place(right, bottom);
        bottomLeft = Place(left, bottom);
        return true;

        Vector2 Place(float x, float y) => new(p.X + x * c - y * s, p.Y + x * s + y * c);
    }

    /// <summary>
    /// The quad's world corners as <see cref="GetWorldCorners"/> gives them, bit for bit, x and y by lane (top-left,
    /// top-right, bottom-right, bottom-left): the same operations in the same order, four lanes wide.
    /// </summary>
    internal bool GetWorldCorners4(out Vector128<float> x, out Vector128<float> y)
    {
        var sprite = Sprite;
        if (sprite == null)
        {
            x = y = default;
            return false;
        }
        Transform.GetWorld(out var p, out float rotation, out var scale);
        var baseSize = Size ?? sprite.WorldSize;
        var size = new Vector2(baseSize.X * scale.X, baseSize.Y * scale.Y);
        var pivot = sprite.Pivot;
        float left = -pivot.X * size.X, right = (1 - pivot.X) * size.X;
        float bottom = -pivot.Y * size.Y, top = (1 - pivot.Y) * size.Y;
        float r = rotation * MathUtil.Deg2Rad;
        float c = r == 0 ? 1f : MathF.Cos(r), s = r == 0 ? r : MathF.Sin(r);
        var xs = Vector128.Create(left, right, right, left);
        var ys = Vector128.Create(top, top, bottom, bottom);
        var cos = Vector128.Create(c);
        var sin = Vector128.Create(s);
        x = Vector128.Create(p.X) + xs * cos - ys * sin;
        y = Vector128.Create(p.Y) + xs * sin + ys * cos;
        return true;
    }

    /// <summary>The world box around the quad; false without a sprite.</summary>
    public bool GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        if (!GetWorldCorners(out var a, out var b, out var c, out var d))
        {
            min = max = default;
            return false;
        }
        min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return true;
    }

    // The tint is what animations change (a flash fading out).
    internal override void ResetForReuse(Component template) => _color = ((SpriteRenderer)template)._color;

    protected override void OnEnabled()
    {
        _enabledNow = true;
        // Numbered now even while hidden, so it keeps its place in the draw order among sprites enabled with it.
        if (Shows(_color)) Game.Renderer.Register(this);
        else Game.Renderer.Number(this);
    }
    protected override void OnDisabled()
    {
        _enabledNow = false;
        Game.Renderer.Unregister(this);
    }
}
