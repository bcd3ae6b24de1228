using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tweens;

/// <summary>Tweens of a transform's position, rotation and scale; each belongs to the transform's object.</summary>
public static class TransformTweenExtensions
{
    public static Tween DoMove(this Transform transform, Vector3 end, float duration) =>
        Run(transform, Vector3Tween.Of(transform, Vector3Property.Position, end, duration));

    public static Tween DoLocalMove(this Transform transform, Vector3 end, float duration) =>
        Run(transform, Vector3Tween.Of(transform, Vector3Property.LocalPosition, end, duration));

    /// <summary>Moves the world x alone; the other axes stay free for other code or tweens.</summary>
    public static Tween DoMoveX(this Transform transform, float end, float duration) =>
        Run(transform, FloatTween.Axis(transform, FloatProperty.PositionX, end, duration));

    public static Tween DoMoveY(this Transform transform, float end, float duration) =>
        Run(transform, FloatTween.Axis(transform, FloatProperty.PositionY, end, duration));

    public static Tween DoMoveZ(this Transform transform, float end, float duration) =>
        Run(transform, FloatTween.Axis(transform, FloatProperty.PositionZ, end, duration));

    /// <summary>Moves the local x alone; the other axes stay free for other code or tweens.</summary>
    public static Tween DoLocalMoveX(this Transform transform, float end, float duration) =>
        Run(transform, FloatTween.Axis(transform, FloatProperty.LocalPositionX, end, duration));

    public static Tween DoLocalMoveY(this Transform transform, float end, float duration) =>
        Run(transform, FloatTween.Axis(transform, FloatProperty.LocalPositionY, end, duration));

    public static Tween DoLocalMoveZ(this Transform transform, float end, float duration) =>
        Run(transform, FloatTween.Axis(transform, FloatProperty.LocalPositionZ, end, duration));

    /// <summary>Turns the world rotation to <paramref name="endEuler"/> (degrees), the shortest way or as a full turn of the angles.</summary>
    public static Tween DoRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Run(transform, mode == RotateMode.FullTurn
            ? Vector3Tween.Of(transform, Vector3Property.EulerAngles, endEuler, duration)
            : new RotationTween(transform, false, EngineMath.FromEuler(endEuler), duration));

    public static Tween DoLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Run(transform, mode == RotateMode.FullTurn
            ? Vector3Tween.Of(transform, Vector3Property.LocalEulerAngles, endEuler, duration)
            : new RotationTween(transform, true, EngineMath.FromEuler(endEuler), duration));

    /// <summary>Turns the world rotation the shortest way to <paramref name="end"/>.</summary>
    public static Tween DoRotateQuaternion(this Transform transform, Quaternion end, float duration) =>
        Run(transform, new RotationTween(transform, false, end, duration));

    public static Tween DoScale(this Transform transform, Vector3 end, float duration) =>
        Run(transform, Vector3Tween.Of(transform, Vector3Property.LocalScale, end, duration));

    public static Tween DoScale(this Transform transform, float end, float duration) =>
        DoScale(transform, new Vector3(end), duration);

    /// <summary>
    /// Grows the local scale by <paramref name="punch"/> and brings it back exactly to where it
    /// was, in <paramref name="duration"/> seconds in all (two yoyo halves).
    /// </summary>
    public static Tween DoPunchScale(this Transform transform, Vector3 punch, float duration) =>
        Run(transform, Vector3Tween.By(transform, Vector3Property.LocalScale, punch, duration / 2f))
            .SetLoops(2, LoopType.Yoyo);

    private static Tween Run(Transform transform, Tween tween) => transform.GameObject.Host.Tweens.Add(tween);
}
