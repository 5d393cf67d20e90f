namespace Engine.UI;

/// <summary>Pointer moves while pressed, delivered to the receiver of the press even when the pointer has left it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
