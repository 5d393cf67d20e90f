namespace Engine.UI;

/// <summary>Release over the same receiver the pointer went down on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
