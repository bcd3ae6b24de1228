/*
 * Turns linear progress into eased progress with pure functions that share no state, so calls do
 * not affect each other. Evaluate settles both ends first and then picks a formula, so the helpers
 * below it only see values strictly between 0 and 1. The back and elastic curves leave the 0 to 1
 * range on the way, so code that uses the result has to accept that.
 */
namespace TubeDive.Engine.Tweens;

/// <summary>The easing curves: progress in, eased progress out, exactly 0 at 0 and exactly 1 at 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float HalfPi = MathF.PI / 2f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>
    /// The eased value of <paramref name="t"/> (0 to 1; values outside are clamped). The ends
    /// are exact so that a tween lands on its start and end values without rounding.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The negated test also catches NaN, which fails every comparison and would otherwise
        // reach the curves.
        if (!(t > 0f))
        {
            return 0f;
        }

        // The elastic formula alone gives about 1.0005 at 1 (2^-10 times a sine of 0.5, plus 1),
        // so this return is what makes its end exact.
        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (Square(2f - (2f * t)) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Cube(2f - (2f * t)) / 2f);
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return (1f - MathF.Cos(MathF.PI * t)) / 2f;
            case Ease.InBack:
                return ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            case Ease.OutBack:
                return OutBack(t);
            case Ease.InOutBack:
                return InOutBack(t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.OutElastic:
                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((10f * t) - 0.75f) * ElasticPeriod)) + 1f;
            // Linear lands here, as does any value outside the enum.
            default:
                return t;
        }
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Passes 1 and comes back: at t = 0.5, u is -0.5 and the result is about 1.088.
    /// </summary>
    private static float OutBack(float t)
    {
        float u = t - 1f;
        return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
    }

    /// <summary>
    /// Both halves give 0.5 at t = 0.5 (u = 1 in the first, v = -1 in the second), so the curve has
    /// no jump there.
    /// </summary>
    private static float InOutBack(float t)
    {
        const float c = BackOvershootInOut;
        if (t < 0.5f)
        {
            float u = 2f * t;
            return u * u * (((c + 1f) * u) - c) / 2f;
        }

        float v = (2f * t) - 2f;
        return ((v * v * (((c + 1f) * v) + c)) + 2f) / 2f;
    }

    /// <summary>
    /// Four arcs of one parabola, each shifted to its own low point and raised. Since n equals d
    /// squared, the arcs meet at 1: at t = 2 / d the second gives 0.25 + 0.75 and the third 0.0625
    /// + 0.9375. Changing one constant alone breaks the joins.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
