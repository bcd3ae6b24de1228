using System.Numerics;

namespace TubeDive.Engine.Animation;

/// <summary>
/// A value a curve passes through at a time (seconds into the clip): a local position, a
/// local scale, or local Euler angles in degrees, depending on the curve.
/// </summary>
public readonly record struct Keyframe(float Time, Vector3 Value)
{
    public Keyframe(float time, float x, float y, float z)
        : this(time, new Vector3(x, y, z))
    {
    }
}
