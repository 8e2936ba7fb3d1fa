namespace Keepshot.Engine;

/// <summary>Called when a pointer goes down on the element (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
