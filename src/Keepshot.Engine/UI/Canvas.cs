using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// Root of an on-screen interface, laid out in a reference space (1920×1080 by default) and scaled to
/// the window by the geometric mean of the width and height ratios. The canvas rectangle is the screen
/// size divided by that scale, so anchors stay on the real screen edges at any aspect ratio.
/// Canvases draw in increasing <see cref="SortingOrder"/>; a canvas inside another canvas is laid out as
/// an ordinary element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920, 1080);

    public Vector2 ReferenceResolution = DefaultReferenceResolution;

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int SortingOrder;

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var (w, h) = ScreenSize();
            return ComputeScale(EffectiveReference, w, h);
        }
    }

    /// <summary>The canvas rectangle's size in reference units: the screen size divided by the scale factor.</summary>
    public Vector2 Size
    {
        get
        {
            var (w, h) = ScreenSize();
            return new Vector2(w, h) / ComputeScale(EffectiveReference, w, h);
        }
    }

    private Vector2 EffectiveReference =>
        ReferenceResolution.X > 0 && ReferenceResolution.Y > 0 && float.IsFinite(ReferenceResolution.X) && float.IsFinite(ReferenceResolution.Y)
            ? ReferenceResolution
            : DefaultReferenceResolution;

    private (float w, float h) ScreenSize()
    {
        var screen = SceneObject.Game?.Screen;
        if (screen == null) return (EffectiveReference.X, EffectiveReference.Y);
        return (Math.Max(1, screen.Width), Math.Max(1, screen.Height));
    }

    internal static float ComputeScale(Vector2 reference, float width, float height) =>
        MathF.Sqrt(width / reference.X * (height / reference.Y));

    /// <summary>True when an enabled canvas on an active ancestor makes this one part of it.</summary>
    internal bool IsNested
    {
        get
        {
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null && c.Enabled) return true;
            }
            return false;
        }
    }

    protected override void OnEnabled() => Game.UI.Register(this);
    protected override void OnDisabled() => Game.UI.Unregister(this);
}
