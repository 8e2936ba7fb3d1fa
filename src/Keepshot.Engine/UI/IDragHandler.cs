namespace Keepshot.Engine;

/// <summary>Called when the pointer that went down on the element moves, even outside it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
