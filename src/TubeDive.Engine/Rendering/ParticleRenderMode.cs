namespace TubeDive.Engine.Rendering;

/// <summary>How a renderer draws each particle.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square <see cref="Particle.Size"/> wide facing the camera (textured with <see cref="ParticleSystem.Texture"/> if set, else a soft round dot).</summary>
    Billboard,

    /// <summary>A lit cube <see cref="Particle.Size"/> wide, for chips and debris.</summary>
    Cube,
}
