namespace Keepshot.Engine;

/// <summary>Settings shared by an interface object and everything under it.</summary>
public sealed class CanvasGroup : Component, IAnimatableAlpha
{
    float IAnimatableAlpha.AnimatedAlpha { get => Alpha; set => Alpha = value; }

    /// <summary>Multiplies the alpha of every descendant's colours (0..1).</summary>
    public float Alpha = 1f;

    /// <summary>When false, buttons and sliders below ignore the pointer.</summary>
    public bool Interactable = true;

    /// <summary>When false, nothing below can be hit by a pointer (events go to what is underneath).</summary>
    public bool BlocksRaycasts = true;

    internal float ClampedAlpha => float.IsFinite(Alpha) ? Math.Clamp(Alpha, 0f, 1f) : 0f;
}
