namespace TubeDive.Engine.UI;

/// <summary>What a <see cref="UiDrawItem"/> asks the renderer to draw.</summary>
public enum UiDrawKind
{
    /// <summary>A plain (optionally rounded) rectangle, or a sprite, possibly partly filled.</summary>
    Image,

    /// <summary>A string in a rectangle.</summary>
    Text,

    /// <summary>The text caret of the focused input field: a filled rectangle.</summary>
    Caret,
}
