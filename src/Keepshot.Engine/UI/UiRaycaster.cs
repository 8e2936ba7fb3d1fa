/*
 * Walks the canvases in the order given and keeps the last element that accepts raycasts and
 * contains the point, or null if none does. The walker's state is shared between calls, so
 * raycasts on one instance must not overlap.
 */
using System.Numerics;

namespace Keepshot.Engine;

/// <summary>Finds the topmost interface element under a screen point: the last one drawn that contains it.</summary>
internal sealed class UiRaycaster
{
    private readonly UiWalker _walker = new();

    public SceneObject? Raycast(List<Canvas> sortedCanvases, Vector2 screenPoint)
    {
        SceneObject? top = null;
        for (int i = 0; i < sortedCanvases.Count; i++)
        {
            var canvas = sortedCanvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            _walker.Begin(canvas);
            while (_walker.Next(out var node))
            {
                if (!node.IsElement || !node.BlocksRaycasts || !IsRaycastTarget(node.Object)) continue;
                // A later hit overwrites an earlier one, so the walk cannot stop at the first
                // match.
                if (node.Frame.ContainsScreenPoint(_walker.CanvasScale, screenPoint)) top = node.Object;
            }
        }
        return top;
    }

    private static bool IsRaycastTarget(SceneObject obj)
    {
        var image = obj.GetComponent<InterfaceImage>();
        // A disabled or non-target image does not rule the object out; its label may still
        // qualify.
        if (image != null && image.Enabled && image.RaycastTarget) return true;
        var label = obj.GetComponent<TextLabel>();
        return label != null && label.Enabled && label.RaycastTarget;
    }
}
