namespace Engine.UI;

/// <summary>Turns the pointer callbacks of its object into events, for code that would rather subscribe than implement handlers.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public event Action<PointerEventData>? PointerDown;

    public event Action<PointerEventData>? Dragged;

    public event Action<PointerEventData>? PointerUp;

    public event Action<PointerEventData>? PointerClick;

    public void OnPointerDown(PointerEventData eventData) => PointerDown?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => Dragged?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => PointerUp?.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => PointerClick?.Invoke(eventData);
}
