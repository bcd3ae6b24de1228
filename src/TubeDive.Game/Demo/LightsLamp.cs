using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>Carries a lamp round a level circle, from the time, so it is where the clock says however it was switched.</summary>
public sealed class LightsLamp : Component
{
    /// <summary>The circle's centre; set by the scene builder.</summary>
    public Vector3 centre;

    /// <summary>The circle's radius; set by the scene builder.</summary>
    public float radius = 2f;

    /// <summary>Where on the circle the lamp is at time 0, in degrees; set by the scene builder.</summary>
    public float phaseDegrees;

    /// <summary>How fast it goes round; set by the scene builder.</summary>
    public float degreesPerSecond = 20f;

    protected override void OnEnable() => Place();

    protected override void Update() => Place();

    private void Place()
    {
        float angle = (phaseDegrees + (Time.Time * degreesPerSecond)) * (MathF.PI / 180f);
        Transform.Position = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }
}
