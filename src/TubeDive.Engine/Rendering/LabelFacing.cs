namespace TubeDive.Engine.Rendering;

/// <summary>Which way a <see cref="TextLabel3D"/> faces.</summary>
public enum LabelFacing
{
    /// <summary>
    /// Lies in the object's local x–y plane (text runs along +x, up is +y) and reads from its
    /// −z side, like a sprite.
    /// </summary>
    Fixed,

    /// <summary>Always faces the camera that draws it, square to its view, with the camera's up at the top.</summary>
    Billboard,
}
