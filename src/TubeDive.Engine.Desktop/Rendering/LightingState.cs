using System.Numerics;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// The light of one view in the window's coordinates: the direction the directional light
/// shines in (unit length), its colour times intensity, the ambient colour, linear fog
/// (colour, start and end depth; an end below zero turns it off), and up to
/// <see cref="MaxPointLights"/> point lights (the first <see cref="PointCount"/> of <see cref="Points"/>).
/// </summary>
internal readonly record struct LightingState(Vector3 Direction, Vector3 LightColor, Vector3 AmbientColor, Vector3 FogColor, Vector2 FogRange)
{
    /// <summary>How many point lights the lit shader adds up; any more in the scene are left out.</summary>
    public const int MaxPointLights = 4;

    public static readonly Vector2 NoFog = new(0f, -1f);

    /// <summary>A sun from above, in front and to the side, white, with a soft ambient; no fog.</summary>
    public static LightingState Default => new(
        Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f)),
        new Vector3(0.6f, 0.6f, 0.58f),
        new Vector3(0.45f, 0.45f, 0.5f),
        Vector3.One,
        NoFog);

    public PointLightSet Points { get; init; }

    /// <summary>How many of <see cref="Points"/> are in use (0 draws with the program that has no point lights at all).</summary>
    public int PointCount { get; init; }
}
