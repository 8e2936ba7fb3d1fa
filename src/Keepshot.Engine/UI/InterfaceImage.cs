using System.Numerics;

namespace Keepshot.Engine;

/// <summary>A picture (or a plain rectangle) filling its object's interface rectangle.</summary>
public sealed class InterfaceImage : Component, IAnimatableColor
{
    Color IAnimatableColor.AnimatedColor { get => Color; set => Color = value; }

    /// <summary>Null draws a plain rectangle of <see cref="Color"/>.</summary>
    public Sprite? Sprite;
    public Color Color = Color.White;

    /// <summary>0..1, used with a <see cref="FillMethod"/> other than None.</summary>
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (Simple images), aligned by the pivot.</summary>
    public bool PreserveAspect;

    /// <summary>When true the image can be hit by pointers and so receives (and blocks) pointer events.</summary>
    public bool RaycastTarget = true;

    public ImageType Type = ImageType.Simple;

    /// <summary>Sliced borders in sprite pixels: left, bottom, right, top. One sprite pixel is drawn as one reference unit.</summary>
    public Vector4 Border;

    /// <summary>A button tinting this image while drawn; set by the button.</summary>
    [NotCloned] internal InterfaceButton? TintSource;

    internal Color DrawColor(float alpha)
    {
        var c = Color;
        var tint = TintSource;
        if (tint != null && tint.IsActiveAndEnabled) c *= tint.CurrentTint;
        return c with { A = c.A * alpha };
    }
}
