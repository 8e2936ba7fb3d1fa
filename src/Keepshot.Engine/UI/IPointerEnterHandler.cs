namespace Keepshot.Engine;

/// <summary>Called when a pointer moves onto the element or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
