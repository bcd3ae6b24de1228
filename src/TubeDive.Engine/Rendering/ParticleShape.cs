namespace TubeDive.Engine.Rendering;

/// <summary>Which way new particles fly off.</summary>
public enum ParticleShape
{
    /// <summary>In any direction.</summary>
    Sphere,

    /// <summary>Within <see cref="ParticleSystem.ConeAngle"/> degrees of the object's forward axis (+z).</summary>
    Cone,
}
