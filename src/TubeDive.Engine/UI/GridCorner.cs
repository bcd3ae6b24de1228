namespace TubeDive.Engine.UI;

/// <summary>The corner of a grid that its first cell goes in.</summary>
public enum GridCorner
{
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}
