namespace TubeDive.Engine.Rendering;

/// <summary>Light, fog and shadow settings that belong to the whole view rather than to one object.</summary>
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

    /// <summary>Draws meshes as the edges of their triangles only, to look at their geometry; off in play.</summary>
    public bool Wireframe { get; set; }

    /// <summary>The layers whose solid colliders receive contact shadows (see <see cref="ShadowCaster"/>).</summary>
    public int ShadowReceivers { get; set; } = Physics.Layers.Everything;

    /// <summary>The colour of contact shadows at full darkness; each caster sets how dark its own is.</summary>
    public Color ShadowColor { get; set; } = new(0.08f, 0.1f, 0.2f);

    /// <summary>
    /// How much of the fog a point at <paramref name="depth"/> in front of the camera shows:
    /// 0 before <see cref="FogStart"/>, 1 from <see cref="FogEnd"/> on, 0 everywhere with the fog off.
    /// </summary>
    public float FogAt(float depth)
    {
        if (!FogEnabled)
        {
            return 0f;
        }

        float span = MathF.Max(FogEnd - FogStart, 0.001f);
        return Math.Clamp((depth - FogStart) / span, 0f, 1f);
    }
}
