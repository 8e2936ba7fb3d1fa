namespace Keepshot.Engine;

/// <summary>One interface object met by a <see cref="UiWalker"/>, with what its ancestors pass down to it.</summary>
internal struct UiNode
{
    public SceneObject Object;

    /// <summary>The object's own rect transform; objects without one only pass their parent's layout on.</summary>
    public RectTransform? Rect;
    public UiFrame Frame;

    /// <summary>Product of the enabled canvas groups' alphas, this object's included.</summary>
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Interactable;
}
