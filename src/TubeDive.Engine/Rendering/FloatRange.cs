using TubeDive.Engine.Random;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// A value picked anew for each particle, uniformly between <see cref="Min"/> and
/// <see cref="Max"/>; a plain float converts to a range of one value.
/// </summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    /// <summary>A value of the range; a constant range takes no random number.</summary>
    public float Pick(IRandomSource random) => IsConstant ? Min : random.Range(Math.Min(Min, Max), Math.Max(Min, Max));
}
