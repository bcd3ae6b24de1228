using System.Numerics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.UI;

/// <summary>
/// A single-line text entry. A press on the field focuses it (the caret goes to the end; a
/// further press places the caret at the pressed character); a press anywhere else, Enter,
/// Esc, or switching the field off ends the editing and raises <see cref="OnEndEdit"/>.
/// <para>
/// While focused, in the UI step at the start of each frame, the field reads the keyboard:
/// Left and Right move the caret by one character, Backspace and Delete remove the character
/// before or after it, and the frame's typed text (<see cref="InputState.InputString"/>) is
/// inserted at the caret. Pasting is typing: the backend hands the clipboard's text over as
/// typed text on Ctrl+V, so a paste arrives here like keystrokes, control characters
/// and all limits included. A "character" is what the player sees as one: a surrogate pair, a
/// letter with its combining marks or a joined emoji is moved over, removed and counted as
/// one, and never split. Line breaks, tabs and other control characters are not kept.
/// </para>
/// <para>
/// The field shows its value through <see cref="TextComponent"/> and switches
/// <see cref="Placeholder"/> on while the value is empty. While it has the focus, the rest of
/// the game sees no keys at all (<see cref="InputState.IsKeyboardTakenByText"/>): typing is
/// never a shortcut.
/// </para>
/// </summary>
public sealed class InputField : UiComponent, IPointerDownHandler
{
    private string _text = string.Empty;
    private int _caret;
    private int _characterLimit;
    private float _blinkStart;
    private Text? _textComponent;
    private Graphic? _placeholder;

    /// <summary>The value. Setting it cuts it to the character limit and raises <see cref="OnValueChanged"/> if it changed.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most characters the value may hold; 0 for no limit. Lowering it cuts the value.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>The text that shows the value (usually a child of the field).</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            RefreshShown();
        }
    }

    /// <summary>Shown while the value is empty (a hint such as "Your comment").</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            RefreshShown();
        }
    }

    /// <summary>Raised with the new value after every change, typed or set.</summary>
    public UiTextEvent OnValueChanged { get; } = new();

    /// <summary>Raised with the value when editing ends.</summary>
    public UiTextEvent OnEndEdit { get; } = new();

    /// <summary>The caret as a UTF-16 index into <see cref="Text"/>, always at a character boundary.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = TextElements.SnapDown(_text, value);
            RestartBlink();
        }
    }

    /// <summary>Blinks of the caret per second (half shown, half hidden); 0 keeps it shown.</summary>
    public float CaretBlinkRate { get; set; } = 1f;

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 4f;

    /// <summary>The caret's colour; the text's colour when null.</summary>
    public Color? CaretColor { get; set; }

    public bool IsFocused => ReferenceEquals(UI.FocusedField, this);

    /// <summary>Whether the caret is drawn this frame: focused, and in the shown half of a blink.</summary>
    public bool IsCaretVisible
    {
        get
        {
            if (!IsFocused)
            {
                return false;
            }

            float rate = CaretBlinkRate;
            if (rate <= 0f)
            {
                return true;
            }

            float phase = (Time.UnscaledTime - _blinkStart) * rate;
            return phase - MathF.Floor(phase) < 0.5f;
        }
    }

    public bool IsInteractable() => Interactable && IsAlive && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field (ending another field's editing) with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable())
        {
            return;
        }

        UI.FocusedField?.DeactivateInputField();
        UI.SetFocus(this);
        _caret = _text.Length;
        RestartBlink();
    }

    /// <summary>Ends the editing if the field is focused, raising <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }

        UI.SetFocus(null);
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        if (!IsFocused)
        {
            ActivateInputField();
            return;
        }

        _caret = CaretFromScreenX(eventData.Position.X);
        RestartBlink();
    }

    protected internal override void OnEnable() => RefreshShown();

    protected internal override void OnDisable() => DeactivateInputField();

    /// <summary>The keyboard's effect on the focused field in this frame.</summary>
    internal void ProcessKeys(InputState input)
    {
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }

        string text = _text;
        int caret = _caret;
        if (input.GetKeyDownForText(Key.Left))
        {
            caret = TextElements.Previous(text, caret);
        }

        if (input.GetKeyDownForText(Key.Right))
        {
            caret = TextElements.Next(text, caret);
        }

        if (input.GetKeyDownForText(Key.Backspace) && caret > 0)
        {
            int start = TextElements.Previous(text, caret);
            text = text.Remove(start, caret - start);
            caret = start;
        }

        if (input.GetKeyDownForText(Key.Delete) && caret < text.Length)
        {
            int end = TextElements.Next(text, caret);
            text = text.Remove(caret, end - caret);
        }

        string typed = input.InputString;
        if (typed.Length > 0)
        {
            Insert(ref text, ref caret, TextElements.Printable(typed));
        }

        if (caret != _caret || !ReferenceEquals(text, _text))
        {
            RestartBlink();
        }

        _caret = caret;
        if (!string.Equals(text, _text, StringComparison.Ordinal))
        {
            _text = text;
            RefreshShown();
            OnValueChanged.Invoke(_text);
        }

        if (input.GetKeyDownForText(Key.Enter) || input.GetKeyDownForText(Key.Escape))
        {
            DeactivateInputField();
        }
    }

    /// <summary>The caret's rectangle in screen pixels, beside the character before it in <see cref="TextComponent"/>.</summary>
    internal bool TryGetCaretRect(out RectangleF rect)
    {
        if (!TryGetLine(out RectangleF line, out Vector2 pixelScale, out float fontPixels, out float startX, out UiAlignment alignment))
        {
            rect = default;
            return false;
        }

        float x = startX + UI.TextMeasurer.MeasureWidth(_text.AsSpan(0, _caret), fontPixels);
        float width = Math.Max(1f, CaretWidth * Math.Abs(pixelScale.X));
        float bottom = line.Y + ((line.Height - fontPixels) * UiAlignmentMath.Vertical(alignment));
        rect = new RectangleF(x - (width * 0.5f), bottom, width, fontPixels);
        return true;
    }

    private void Insert(ref string text, ref int caret, string typed)
    {
        if (typed.Length == 0)
        {
            return;
        }

        int take = typed.Length;
        if (_characterLimit > 0)
        {
            int room = _characterLimit - TextElements.Count(text);
            take = 0;
            while (take < typed.Length && room > 0)
            {
                take = TextElements.Next(typed, take);
                room--;
            }
        }

        if (take == 0)
        {
            return;
        }

        text = text.Insert(caret, typed[..take]);
        caret += take;
        if (_characterLimit > 0 && TextElements.Count(text) > _characterLimit)
        {
            text = TextElements.Truncate(text, _characterLimit);
            caret = Math.Min(caret, text.Length);
        }
    }

    private void SetText(string? value, bool notify)
    {
        string text = value ?? string.Empty;
        if (_characterLimit > 0)
        {
            text = TextElements.Truncate(text, _characterLimit);
        }

        if (string.Equals(text, _text, StringComparison.Ordinal))
        {
            return;
        }

        _text = text;
        _caret = TextElements.SnapDown(text, _caret);
        RefreshShown();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void RefreshShown()
    {
        if (_textComponent != null)
        {
            _textComponent.Value = _text;
        }

        if (_placeholder != null && _placeholder.IsAlive)
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }

    private void RestartBlink()
    {
        if (IsAlive)
        {
            _blinkStart = Time.UnscaledTime;
        }
    }

    private int CaretFromScreenX(float x)
    {
        if (!TryGetLine(out _, out _, out float fontPixels, out float startX, out _))
        {
            return _text.Length;
        }

        ITextMeasurer measurer = UI.TextMeasurer;
        int best = 0;
        float bestDistance = MathF.Abs(startX - x);
        for (int at = 0; at < _text.Length;)
        {
            at = TextElements.Next(_text, at);
            float distance = MathF.Abs(startX + measurer.MeasureWidth(_text.AsSpan(0, at), fontPixels) - x);
            if (distance < bestDistance)
            {
                best = at;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>The text component's screen rectangle, scale, font size in pixels and where its line starts.</summary>
    private bool TryGetLine(out RectangleF rect, out Vector2 pixelScale, out float fontPixels, out float startX, out UiAlignment alignment)
    {
        Text? shown = TextComponent;
        if (shown == null || !shown.IsAlive)
        {
            rect = default;
            pixelScale = default;
            fontPixels = 0f;
            startX = 0f;
            alignment = default;
            return false;
        }

        shown.RectTransform.GetScreenPlacement(out rect, out pixelScale, out _);
        fontPixels = shown.FontSize * Math.Abs(pixelScale.Y);
        alignment = shown.Alignment;
        float width = UI.TextMeasurer.MeasureWidth(_text, fontPixels);
        startX = rect.X + ((rect.Width - width) * UiAlignmentMath.Horizontal(alignment));
        return true;
    }
}
