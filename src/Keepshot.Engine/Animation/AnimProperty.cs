namespace Keepshot.Engine;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimProperty
{
    /// <summary>Transform.LocalScale x and y (value.X, value.Y).</summary>
    Scale,
    /// <summary>Transform.LocalPosition x and y.</summary>
    LocalPosition,
    /// <summary>RectTransform.AnchoredPosition x and y.</summary>
    AnchoredPosition,
    /// <summary>Transform.LocalRotation (value.X degrees).</summary>
    Rotation,
    /// <summary>The tint of the object's sprite renderer, interface image or text label (x, y, z, w = r, g, b, a).</summary>
    Color,
    /// <summary>Alpha of the object's canvas group if it has one, else of its tint (value.X).</summary>
    Alpha,
}
