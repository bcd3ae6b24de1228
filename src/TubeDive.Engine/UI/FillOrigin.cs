namespace TubeDive.Engine.UI;

/// <summary>The edge an image's fill grows from.</summary>
public enum FillOrigin
{
    /// <summary>The left edge (horizontal fill) or the bottom edge (vertical fill).</summary>
    Start,

    /// <summary>The right edge (horizontal fill) or the top edge (vertical fill).</summary>
    End,
}
