using System.Numerics;
using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.UI;

/// <summary>
/// Tweens of UI values; each belongs to the element's object and dies with it. Scale tweens
/// are the transform's own (<see cref="TransformTweenExtensions.DoScale(Scenes.Transform, float, float)"/>),
/// and colour and alpha tweens of images and texts are <see cref="ColorTweenExtensions"/>.
/// </summary>
public static class UiTweenExtensions
{
    public static Tween DoAnchorPos(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Host.Tweens.To(rect.GameObject, rect, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, end, duration);
    }

    /// <summary>Moves the anchored x alone; y stays free for other code or tweens.</summary>
    public static Tween DoAnchorPosX(this RectTransform rect, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Host.Tweens.To(rect.GameObject, rect, static r => r.AnchoredPosition.X, static (r, x) => r.AnchoredPosition = r.AnchoredPosition with { X = x }, end, duration);
    }

    /// <summary>Moves the anchored y alone; x stays free for other code or tweens.</summary>
    public static Tween DoAnchorPosY(this RectTransform rect, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Host.Tweens.To(rect.GameObject, rect, static r => r.AnchoredPosition.Y, static (r, y) => r.AnchoredPosition = r.AnchoredPosition with { Y = y }, end, duration);
    }

    public static Tween DoSizeDelta(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Host.Tweens.To(rect.GameObject, rect, static r => r.SizeDelta, static (r, v) => r.SizeDelta = v, end, duration);
    }

    /// <summary>Tweens the fill amount; an easing that overshoots is held to 0..1 by the image.</summary>
    public static Tween DoFillAmount(this Image image, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return image.Host.Tweens.To(image.GameObject, image, static i => i.FillAmount, static (i, f) => i.FillAmount = f, end, duration);
    }

    /// <summary>Tweens a canvas group's alpha (the whole branch fades together).</summary>
    public static Tween DoFade(this CanvasGroup group, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return group.Host.Tweens.To(group.GameObject, group, static g => g.Alpha, static (g, a) => g.Alpha = a, end, duration);
    }
}
