using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>Turns the sun about the vertical, from the time: its light sweeps round the scene at a steady slant.</summary>
public sealed class LightsSunOrbit : Component
{
    /// <summary>Degrees below the horizon the light shines at; set by the scene builder.</summary>
    public float pitch = 50f;

    /// <summary>How fast it goes round; set by the scene builder.</summary>
    public float degreesPerSecond = 24f;

    protected override void Update() => Transform.LocalEulerAngles = new Vector3(pitch, Time.Time * degreesPerSecond, 0f);
}
