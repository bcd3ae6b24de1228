using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.UI;

/// <summary>
/// The base of the UI components that live on a rectangle: each reaches its object's
/// <see cref="UI.RectTransform"/> (adding one if the object has none) and the host's UI system.
/// </summary>
public abstract class UiComponent : Component
{
    private RectTransform? _rectTransform;

    private protected UiComponent()
    {
    }

    /// <summary>The rectangle of this component's object; added on first use if missing.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform == null || !_rectTransform.IsAlive)
            {
                _rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            }

            return _rectTransform;
        }
    }

    /// <summary>The host's pointer routing, focus and draw list.</summary>
    public UiSystem UI => Host.UI;

    /// <summary>Makes sure the object has its rectangle before anything reads it.</summary>
    protected internal override void Awake() => _ = RectTransform;
}
