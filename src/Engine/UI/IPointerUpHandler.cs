namespace Engine.UI;

/// <summary>Pointer release, delivered to the receiver of the press wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
