namespace Keepshot.Engine;

/// <summary>One interface object met by a <see cref="UiWalker"/>, with what its ancestors pass down to it.</summary>
internal struct UiNode
{
    public SceneObject Object;

    /// <summary>The object's own rect transform; objects without one only pass their parent's layout on.</summary>
    public RectTransform? Rect;

    /// <summary>Drawn and hit as an interface element: it has a rect transform or is the canvas itself.</summary>
    public bool IsElement;

    public readonly System.Numerics.Vector2 Pivot => Rect?.Pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
    public UiFrame Frame;

    /// <summary>Product of the enabled canvas groups' alphas, this object's included.</summary>
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Interactable;
}
