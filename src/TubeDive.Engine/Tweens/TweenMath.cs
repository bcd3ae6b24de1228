using System.Numerics;
using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Tweens;

/// <summary>Interpolation that is exact at both ends: 0 gives the start and 1 the end, bit for bit.</summary>
internal static class TweenMath
{
    public static float Lerp(float a, float b, float t) =>
        t == 0f ? a : t == 1f ? b : a + ((b - a) * t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) =>
        t == 0f ? a : t == 1f ? b : a + ((b - a) * t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        t == 0f ? a : t == 1f ? b : a + ((b - a) * t);

    public static Color Lerp(Color a, Color b, float t) =>
        t == 0f ? a : t == 1f ? b : Color.LerpUnclamped(a, b, t);

    /// <summary>The shortest-way turn from a to b (past the ends, for overshooting easings, it carries on along the same arc).</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        t == 0f ? a : t == 1f ? b : Quaternion.Slerp(a, b, t);
}
