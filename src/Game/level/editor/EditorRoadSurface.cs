using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.LevelEditor;

/// <summary>The editor's view of the road: an invisible full-screen receiver that hands presses, drags and releases to the editor.</summary>
public sealed class EditorRoadSurface : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public LevelEditorBehavior? editor;

    public void OnPointerDown(PointerEventData eventData) => editor?.RoadPressed(eventData.Position);

    public void OnDrag(PointerEventData eventData) => editor?.RoadDragged(eventData.Position, eventData.Delta);

    public void OnPointerUp(PointerEventData eventData) => editor?.RoadReleased(eventData.Position);

    /// <summary>For the tests: the surface as the pointer meets it.</summary>
    public static Vector2 Centre(RectTransform rect) => rect.ScreenPosition;
}
