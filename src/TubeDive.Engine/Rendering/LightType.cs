namespace TubeDive.Engine.Rendering;

/// <summary>The kinds of <see cref="Light"/>.</summary>
public enum LightType
{
    /// <summary>Parallel light from far away (the sun), shining along the object's forward axis (+z); its position does not matter.</summary>
    Directional,

    /// <summary>Light from the object's position in every direction, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}
