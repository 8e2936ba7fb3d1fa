/*
 * Records pointer events as text for the routing tests, which compare the lines with the expected
 * sequence; every handler goes through one formatting method.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.UI;

/// <summary>Writes every pointer event it gets to a shared log as "Object Kind pointerId".</summary>
internal sealed class PointerRecorder : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler, IPointerClickHandler
{
    /// <summary>
    /// Tests replace this list after adding the component. Recorders given the same list show the
    /// order of events across objects, for example "Panel Exit 1" before "Other Enter 1".
    /// </summary>
    public List<string> Events = new();

    private void Add(string kind, PointerEventData e) => Events.Add($"{Name} {kind} {e.PointerId}");

    public void OnPointerDown(PointerEventData e) => Add("Down", e);
    public void OnPointerUp(PointerEventData e) => Add("Up", e);
    public void OnPointerEnter(PointerEventData e) => Add("Enter", e);
    public void OnPointerExit(PointerEventData e) => Add("Exit", e);
    public void OnDrag(PointerEventData e) => Add("Drag", e);
    public void OnPointerClick(PointerEventData e) => Add("Click", e);
}
