using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.UI;

/// <summary>
/// Listener lists for the pointer on an element, for scene data to bind (a touch on a hint
/// panel, say) without a component of its own. It needs a graphic on its object or below it
/// to take the pointer.
/// </summary>
public sealed class PointerEvents : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent OnDown { get; } = new();

    public UiEvent OnUp { get; } = new();

    public UiEvent OnClick { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => OnDown.Invoke();

    public void OnPointerUp(PointerEventData eventData) => OnUp.Invoke();

    public void OnPointerClick(PointerEventData eventData) => OnClick.Invoke();
}
