namespace Keepshot.Engine;

/// <summary>Called when a pointer leaves the element and all its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
