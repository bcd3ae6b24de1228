namespace TubeDive.Engine.UI;

/// <summary>
/// A component that wants to know when the pointer that went down on it is released, wherever
/// the release happens.
/// </summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
