using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// A light that shades lit materials. What a surface shows is its colour × (the ambient
/// colour of <see cref="RenderSettings"/> + the sum over lights of
/// <see cref="Color"/> × <see cref="Intensity"/> × the light's falloff and angle to the surface).
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier (1 unless set).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>
    /// How far a point light reaches, in world units: its light fades smoothly from full at the
    /// light to nothing here, as (1 − (distance / range)²)². A view adds up at most four point
    /// lights, the four nearest its camera; one with no range or no brightness lights nothing.
    /// </summary>
    public float Range { get; set; } = 10f;

    /// <summary>The direction a directional light shines in: the object's forward axis.</summary>
    public Vector3 Direction => Transform.Forward;

    internal int RegistrySlot { get; set; } = -1;

    protected internal override void OnEnable() => Host.Rendering.Lights.Add(this);

    protected internal override void OnDisable() => Host.Rendering.Lights.Remove(this);
}
