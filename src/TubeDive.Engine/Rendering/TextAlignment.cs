namespace TubeDive.Engine.Rendering;

/// <summary>How the lines of a <see cref="TextLabel3D"/> sit about the object's origin, left to right.</summary>
public enum TextAlignment
{
    /// <summary>Lines start at the origin and run to the right.</summary>
    Left,

    /// <summary>Each line is centred on the origin.</summary>
    Center,

    /// <summary>Lines end at the origin.</summary>
    Right,
}
