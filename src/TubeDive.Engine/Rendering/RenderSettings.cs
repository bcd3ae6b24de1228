namespace TubeDive.Engine.Rendering;

/// <summary>Light and fog that belong to the whole view rather than to one object.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every lit surface from all sides; added to the lights' contributions.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>Whether lit and unlit surfaces fade into <see cref="FogColor"/> with distance from the camera.</summary>
    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>Depth in front of the camera, in world units, where the fog begins.</summary>
    public float FogStart { get; set; } = 50f;

    /// <summary>Depth where the fog hides everything.</summary>
    public float FogEnd { get; set; } = 150f;
}
