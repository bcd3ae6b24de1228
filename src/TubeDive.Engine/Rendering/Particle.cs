using System.Numerics;

namespace TubeDive.Engine.Rendering;

/// <summary>One live particle, in world space, as the last simulation step left it.</summary>
public struct Particle
{
    /// <summary>Where it is, in world space.</summary>
    public Vector3 Position { readonly get; internal set; }

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { readonly get; internal set; }

    /// <summary>Its colour now (its start colour moved toward the system's end colour over its life).</summary>
    public Color Color { readonly get; internal set; }

    /// <summary>Its width now, in world units.</summary>
    public float Size { readonly get; internal set; }

    /// <summary>Seconds since it was emitted.</summary>
    public float Age { readonly get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { readonly get; internal set; }

    /// <summary>Colour when it was emitted.</summary>
    public Color StartColor { readonly get; internal set; }

    /// <summary>Width when it was emitted.</summary>
    public float StartSize { readonly get; internal set; }

    /// <summary>How far through its life it is, 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Min(1f, Age / Lifetime) : 1f;
}
