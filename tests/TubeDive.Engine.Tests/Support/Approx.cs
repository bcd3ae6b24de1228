using System.Numerics;
using TubeDive.Engine.Maths;

namespace TubeDive.Engine.Tests.Support;

/// <summary>Float comparisons with a tolerance, reporting both values on failure.</summary>
internal static class Approx
{
    public const float Tolerance = 1e-4f;

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected} but got {actual}.");
        }
    }

    /// <summary>Same rotation: q and −q turn every vector the same way.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = Tolerance)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        if (1f - dot > tolerance)
        {
            Assert.Fail($"Expected rotation {expected} but got {actual}.");
        }
    }

    /// <summary>Euler angles equal as angles (350 and −10 match), each within the tolerance in degrees.</summary>
    public static void Angles(Vector3 expected, Vector3 actual, float toleranceDegrees = 0.01f)
    {
        if (MathF.Abs(EngineMath.DeltaAngle(expected.X, actual.X)) > toleranceDegrees
            || MathF.Abs(EngineMath.DeltaAngle(expected.Y, actual.Y)) > toleranceDegrees
            || MathF.Abs(EngineMath.DeltaAngle(expected.Z, actual.Z)) > toleranceDegrees)
        {
            Assert.Fail($"Expected angles {expected} but got {actual}.");
        }
    }
}
