/*
 * Checks the easing curves as plain functions from progress to value, without a host or a tween.
 * One test applies the shared rules to each member of Ease, one compares chosen points with known
 * values, and one confirms that some curves leave the range from 0 to 1.
 */
using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_exact_at_both_ends_clamps_outside_and_has_no_jumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));

        // A wrong constant in a piecewise curve shows as a step between neighbouring samples.
        const int samples = 2000;
        // Matches the value at 0 asserted above, so the first sample is checked as well. Samples
        // lie 0.0005 apart and may differ by less than 0.02, which leaves room for slopes up to
        // 40.
        float previous = 0f;
        for (int i = 1; i <= samples; i++)
        {
            float value = Easing.Evaluate(ease, i / (float)samples);
            Assert.True(MathF.Abs(value - previous) < 0.02f, $"{ease} jumps from {previous} to {value} at {i / (float)samples}");
            previous = value;
        }
    }

    /// <summary>
    /// The InOutQuad rows take one point from each half: 2 × 0.25² = 0.125, and its mirror 1 -
    /// 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// Clamping applies to the input and must not be applied to the result, or these peaks would be
    /// cut off. The two Back ranges mirror each other, about 0.1 above 1 and 0.1 below 0.
    /// </summary>
    [Fact]
    public void Back_and_elastic_eases_overshoot()
    {
        float maxOutBack = 0f;
        float minInBack = 0f;
        float maxElastic = 0f;
        for (int i = 1; i < 100; i++)
        {
            float t = i / 100f;
            maxOutBack = MathF.Max(maxOutBack, Easing.Evaluate(Ease.OutBack, t));
            minInBack = MathF.Min(minInBack, Easing.Evaluate(Ease.InBack, t));
            maxElastic = MathF.Max(maxElastic, Easing.Evaluate(Ease.OutElastic, t));
        }

        Assert.InRange(maxOutBack, 1.09f, 1.11f);
        Assert.InRange(minInBack, -0.11f, -0.09f);
        Assert.True(maxElastic > 1.3f, $"elastic peaks at {maxElastic}");
    }
}
