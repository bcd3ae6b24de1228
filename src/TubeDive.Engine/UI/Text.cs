using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.UI;

/// <summary>
/// A string drawn in its object's rectangle at a size in canvas units, optionally with an
/// outline (the game's thick outlined numbers). Lines break only at '\n'. Text does not take
/// the pointer unless <see cref="Graphic.RaycastTarget"/> is switched on.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;
    private float _fontSize = 48f;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown; null reads back as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Font size in canvas units (scaled with the canvas and the element).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public UiAlignment Alignment { get; set; } = UiAlignment.Center;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    internal override void AddDrawItems(UiSystem ui, List<UiDrawItem> into)
    {
        Color color = DrawColor(Color);
        Color outline = DrawColor(OutlineColor);
        bool hasOutline = OutlineWidth > 0f && IsVisibleAlpha(outline.A);
        if (_value.Length > 0 && _fontSize > 0f && (IsVisibleAlpha(color.A) || hasOutline))
        {
            RectTransform.GetScreenPlacement(out RectangleF rect, out var pixelScale, out _);
            float pixels = Math.Abs(pixelScale.Y);
            into.Add(new UiDrawItem
            {
                Kind = UiDrawKind.Text,
                Source = this,
                Canvas = RouteCanvas!,
                ScreenRect = rect,
                VisibleRect = rect,
                Color = color,
                Text = _value,
                FontSize = _fontSize * pixels,
                Alignment = Alignment,
                OutlineColor = outline,
                OutlineWidth = hasOutline ? OutlineWidth * pixels : 0f,
                FillAmount = 1f,
            });
        }

        InputField? field = ui.FocusedField;
        if (field != null && ReferenceEquals(field.TextComponent, this) && field.IsCaretVisible
            && field.TryGetCaretRect(out RectangleF caret))
        {
            Color caretColor = DrawColor(field.CaretColor ?? Color);
            if (!IsVisibleAlpha(caretColor.A))
            {
                return;
            }

            into.Add(new UiDrawItem
            {
                Kind = UiDrawKind.Caret,
                Source = field,
                Canvas = RouteCanvas!,
                ScreenRect = caret,
                VisibleRect = caret,
                Color = caretColor,
                FillAmount = 1f,
            });
        }
    }
}
