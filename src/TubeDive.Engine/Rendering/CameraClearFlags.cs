namespace TubeDive.Engine.Rendering;

/// <summary>What a camera paints before it draws the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The whole screen in <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>
    /// A vertical gradient: <see cref="Camera.BackgroundColor"/> at the bottom edge of the
    /// screen to <see cref="Camera.BackgroundTopColor"/> at the top edge.
    /// </summary>
    VerticalGradient,

    /// <summary>Only the depth buffer, so the camera draws over what earlier cameras drew.</summary>
    DepthOnly,
}
