using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Tweens;

/// <summary>Tweens of colours and alpha; each belongs to the colour target's owner object.</summary>
public static class ColorTweenExtensions
{
    public static Tween DoColor(this IColorTarget target, Color end, float duration) =>
        ManagerOf(target).ToColor(target, end, duration);

    /// <summary>Tweens the alpha alone, leaving red, green and blue free.</summary>
    public static Tween DoFade(this IColorTarget target, float endAlpha, float duration) =>
        ManagerOf(target).ToAlpha(target, endAlpha, duration);

    private static TweenManager ManagerOf(IColorTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Owner?.Host.Tweens
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no owner object to find the tweens through; use TweenManager.ToColor or ToAlpha.");
    }
}
