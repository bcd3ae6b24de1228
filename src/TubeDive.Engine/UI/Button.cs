using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.UI;

/// <summary>
/// A clickable element: <see cref="OnClick"/> runs when the pointer is released over the
/// button after it went down over it. The button itself draws nothing; it takes the pointer
/// through a graphic on its object or below it (usually its background image) and tints
/// <see cref="TargetGraphic"/> to show whether it is pressed or disabled. A button that is not
/// interactable (itself, or through a canvas group) still hides what is below it from the
/// pointer but ignores presses.
/// </summary>
public sealed class Button : UiComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public static readonly Color DefaultPressedColor = new(0.78f, 0.78f, 0.78f);
    public static readonly Color DefaultDisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private Graphic? _tinted;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; } = new();

    /// <summary>
    /// The graphic tinted by the button's state; when none is set, the first graphic on the
    /// button's object. To show no state, leave the three colours white.
    /// </summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = DefaultPressedColor;

    public Color DisabledColor { get; set; } = DefaultDisabledColor;

    /// <summary>True from a press on the button until the pointer is released.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable, enabled on an active object, and not switched off by a canvas group.</summary>
    public bool IsInteractable() => Interactable && IsAlive && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsPressed = true;
            RefreshTint();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        RefreshTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void LateUpdate() => RefreshTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (_tinted != null)
        {
            _tinted.Tint = Color.White;
            _tinted = null;
        }
    }

    private void RefreshTint()
    {
        Graphic? target = TargetGraphic ??= GameObject.GetComponent<Graphic>();
        if (!ReferenceEquals(target, _tinted) && _tinted != null)
        {
            _tinted.Tint = Color.White;
        }

        _tinted = target;
        if (target != null)
        {
            target.Tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        }
    }
}
