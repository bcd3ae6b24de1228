using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>Turns its object steadily about one of its own axes, from the time (no tween, no drift).</summary>
public sealed class Turntable : Component
{
    /// <summary>The axis, in the object's parent's frame; set by the scene builder.</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>Degrees per second; set by the scene builder.</summary>
    public float degreesPerSecond = 45f;

    private Quaternion _start;

    protected override void Start() => _start = Transform.LocalRotation;

    protected override void Update()
    {
        float angle = Time.Time * degreesPerSecond * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle) * _start;
    }
}
