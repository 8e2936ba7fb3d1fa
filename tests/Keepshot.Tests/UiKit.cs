/*
 * Builds canvases and elements, feeds taps and measures what the interface draws. A test places
 * elements with Element or Box, steps its host, then passes the result of Draw to Area to compare
 * covered pixels.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests;

/// <summary>Builds small interface scenes for the tests.</summary>
internal static class UiKit
{
    public static Canvas AddCanvas(Scene scene, string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// With image false the element has a RectTransform but no InterfaceImage, for a pure layout
    /// parent.
    /// </summary>
    public static RectTransform Element(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 sizeDelta, bool image = true)
    {
        var o = parent.CreateChild(name);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = sizeDelta;
        if (image) o.AddComponent<InterfaceImage>();
        return rt;
    }

    /// <summary>An element placed by its bottom-left corner in the parent's bottom-left-anchored space.</summary>
    public static RectTransform Box(SceneObject parent, string name, float x, float y, float w, float h, bool image = true) =>
        Element(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), image);

    /// <summary>
    /// Draws the interface as it stands into a new list the size of the host's screen, without
    /// stepping the host.
    /// </summary>
    public static DrawList Draw(HeadlessHost host)
    {
        var list = new DrawList();
        list.Begin(host.Game.Screen.Width, host.Game.Screen.Height, Color.Black);
        UiRenderer.Draw(host.Game.UI, host.Game.Clock, list);
        return list;
    }

    /// <summary>Total area of the list's triangles, in square pixels.</summary>
    public static float Area(DrawList list)
    {
        float area = 0;
        var v = list.Vertices;
        var idx = list.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]]; var b = v[idx[i + 1]]; var c = v[idx[i + 2]];
            // Half the absolute cross product, so winding does not matter; overlapping triangles
            // count twice. A 10 by 4 box made of two triangles gives 20 + 20 = 40.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// Down and up are both queued before the single step, so the whole tap is there for one frame.
    /// </summary>
    public static void Tap(HeadlessHost host, long id, float x, float y)
    {
        host.Input.QueuePointer(id, PointerPhase.Down, x, y);
        host.Input.QueuePointer(id, PointerPhase.Up, x, y);
        host.Step();
    }
}
