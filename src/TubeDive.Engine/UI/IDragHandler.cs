namespace TubeDive.Engine.UI;

/// <summary>
/// A component that follows the pointer while it is held after going down on it. The drag
/// begins once the pointer has moved <see cref="UiSystem.DragThreshold"/> pixels from where it
/// went down; <see cref="OnDrag"/> then runs in every frame the pointer moves, and
/// <see cref="OnEndDrag"/> when it is released.
/// </summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);

    void OnBeginDrag(PointerEventData eventData)
    {
    }

    void OnEndDrag(PointerEventData eventData)
    {
    }
}
