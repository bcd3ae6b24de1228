namespace TubeDive.Engine.UI;

/// <summary>Where content sits inside a rectangle: one of three columns × three rows.</summary>
public enum UiAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
