using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.UI;

/// <summary>
/// One thing for the renderer to draw on the UI layer, listed by <see cref="UiSystem.BuildDrawList"/>
/// back to front. Every rectangle is in screen pixels of the game area, x to the right, y
/// <b>up</b> from the bottom-left corner (a renderer with y down flips: top = screen height −
/// (Y + Height)); sizes are in pixels too. Colours are final: the element's colour, a button's
/// tint and the canvas groups' alpha are already multiplied in.
/// </summary>
public readonly struct UiDrawItem
{
    public UiDrawKind Kind { get; init; }

    /// <summary>The component that asked for the draw: the image, the text, or the input field of a caret.</summary>
    public Component Source { get; init; }

    /// <summary>The canvas the item is drawn on (items come grouped by canvas, lowest sort order first).</summary>
    public Canvas Canvas { get; init; }

    /// <summary>The element's whole rectangle.</summary>
    public RectangleF ScreenRect { get; init; }

    public Color Color { get; init; }

    // ---- images ----

    /// <summary>The picture to draw, or null for a plain rectangle in <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>
    /// The part of the image to cover: <see cref="ScreenRect"/> fitted to the sprite's shape
    /// when the image keeps its aspect, then cut down to the fill amount. For text and caret
    /// items the same as <see cref="ScreenRect"/>.
    /// </summary>
    public RectangleF VisibleRect { get; init; }

    /// <summary>
    /// The part of the sprite's texture that maps onto <see cref="VisibleRect"/>, in texture
    /// pixels with y <b>down</b> from the texture's top (a part of <see cref="Sprite.Region"/>).
    /// </summary>
    public RectangleF SourceRect { get; init; }

    /// <summary>0..1, already applied to <see cref="VisibleRect"/> and <see cref="SourceRect"/>.</summary>
    public float FillAmount { get; init; }

    /// <summary>Radius of the rounded corners of a plain rectangle, in pixels (0 = square).</summary>
    public float CornerRadius { get; init; }

    // ---- text ----

    public string? Text { get; init; }

    /// <summary>Font size in pixels (the canvas size × the canvas scale × the element's scale).</summary>
    public float FontSize { get; init; }

    /// <summary>Where the text sits in <see cref="ScreenRect"/>; lines split at '\n', overflow not clipped.</summary>
    public UiAlignment Alignment { get; init; }

    public Color OutlineColor { get; init; }

    /// <summary>Outline thickness in pixels (0 = none).</summary>
    public float OutlineWidth { get; init; }
}
