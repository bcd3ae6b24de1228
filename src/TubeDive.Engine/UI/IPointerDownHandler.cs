namespace TubeDive.Engine.UI;

/// <summary>
/// A component that wants to know when the pointer goes down on its object's UI (or on a
/// child's, when no object closer to the hit handles it).
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
