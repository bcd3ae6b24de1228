using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Stack;

/// <summary>A bar that turns about the world up axis at a steady speed.</summary>
public sealed class SpinningBaton : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotatingSpeed = 30f;

    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public bool isHit;

    protected override void FixedUpdate()
    {
        var euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(euler.X, euler.Y + (rotatingSpeed * Time.FixedDeltaTime), euler.Z);
    }
}
