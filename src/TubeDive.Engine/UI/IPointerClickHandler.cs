namespace TubeDive.Engine.UI;

/// <summary>
/// A component that wants a click: the pointer went down on it and was released on it again.
/// </summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
