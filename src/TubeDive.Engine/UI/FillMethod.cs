namespace TubeDive.Engine.UI;

/// <summary>The direction in which an image's fill amount uncovers it.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}
