namespace TubeDive.Engine.Rendering;

/// <summary>How a camera maps the view onto the screen.</summary>
public enum ProjectionMode
{
    /// <summary>Things further away look smaller; the view is a pyramid of <see cref="Camera.FieldOfView"/>.</summary>
    Perspective,

    /// <summary>Sizes do not change with distance; the view is a box <see cref="Camera.OrthographicSize"/> × 2 high.</summary>
    Orthographic,
}
