namespace TubeDive.Engine.UI;

/// <summary>Whether a grid fills a row before the next (horizontal) or a column before the next.</summary>
public enum GridAxis
{
    Horizontal,
    Vertical,
}
