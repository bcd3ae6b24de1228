namespace TubeDive.Engine.Rendering;

/// <summary>The outline of a contact shadow.</summary>
public enum ShadowShape
{
    /// <summary>A soft disc (an ellipse when its size differs in x and z).</summary>
    Round,

    /// <summary>A soft rectangle with rounded corners, for flat panels and blocks.</summary>
    Box,
}
