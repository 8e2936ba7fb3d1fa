/*
 * Matches components to pointer event kinds by the interfaces they implement, then delivers events
 * through those interfaces. FindHandler climbs the hierarchy with ObjectHandles, which asks
 * Handles about the object's components. Call only dispatches, so the component must be chosen
 * beforehand.
 */
namespace Keepshot.Engine;

/// <summary>Finds and calls pointer handlers on components.</summary>
internal static class PointerHandlers
{
    public static bool Handles(Component c, PointerHandlerKind kind) => kind switch
    {
        PointerHandlerKind.Down => c is IPointerDownHandler,
        PointerHandlerKind.Up => c is IPointerUpHandler,
        PointerHandlerKind.Enter => c is IPointerEnterHandler,
        PointerHandlerKind.Exit => c is IPointerExitHandler,
        PointerHandlerKind.Drag => c is IDragHandler,
        PointerHandlerKind.Click => c is IPointerClickHandler,
        _ => false,
    };

    /// <summary>
    /// The component must implement the interface for this kind, as Handles reports, or the cast
    /// throws. Enabled state is not checked here, and an undefined kind does nothing.
    /// </summary>
    public static void Call(Component c, PointerHandlerKind kind, PointerEventData data)
    {
        switch (kind)
        {
            case PointerHandlerKind.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
            case PointerHandlerKind.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
            case PointerHandlerKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data); break;
            case PointerHandlerKind.Exit: ((IPointerExitHandler)c).OnPointerExit(data); break;
            case PointerHandlerKind.Drag: ((IDragHandler)c).OnDrag(data); break;
            case PointerHandlerKind.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
        }
    }

    /// <summary>True when the object has an active, enabled component with this handler.</summary>
    public static bool ObjectHandles(SceneObject obj, PointerHandlerKind kind)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Handles(c, kind) && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>The object itself or its nearest ancestor that handles this kind of event.</summary>
    public static SceneObject? FindHandler(SceneObject? start, PointerHandlerKind kind)
    {
        // A destroyed object is passed over, but the climb goes on through its parent. For Down on
        // a plain label inside a slider, the label handles nothing, so the slider's object is
        // returned.
        for (var o = start; o != null; o = o.Parent)
            if (!o.IsDestroyed && ObjectHandles(o, kind)) return o;
        return null;
    }
}
