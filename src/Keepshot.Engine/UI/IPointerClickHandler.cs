namespace Keepshot.Engine;

/// <summary>Called when a pointer goes down and is released over the element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
