namespace Keepshot.Engine;

/// <summary>A component whose tint an animation can drive (sprite renderers, interface images, text labels).</summary>
public interface IAnimatableColor
{
    Color AnimatedColor { get; set; }
}

/// <summary>A component whose opacity an animation can drive as a whole (canvas groups).</summary>
public interface IAnimatableAlpha
{
    float AnimatedAlpha { get; set; }
}
