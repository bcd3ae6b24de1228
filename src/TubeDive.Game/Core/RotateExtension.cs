using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Core;

/// <summary>Reads rotations as signed angles, which is how the steering thinks about them.</summary>
public static class RotateExtension
{
    /// <summary>The local Euler angles, each in degrees from −180 to 180 (exactly 180 stays 180).</summary>
    public static Vector3 LocalSingleAngle(this Transform transform)
    {
        Vector3 e = transform.LocalEulerAngles;
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
