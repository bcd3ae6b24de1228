/*
 * Turns a transform between two orientations, in local or world space as one flag decides for both
 * reading and writing. ReadStart has to run before Apply, which blends from the stored start.
 * Quaternions hold no turn count, so a 360 degree turn would not move here; DoRotate and
 * DoLocalRotate send full turns to an Euler angle tween instead.
 */
using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tweens;

/// <summary>Turns a transform the shortest way from its orientation at the start to an end orientation.</summary>
internal sealed class RotationTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly Quaternion _end;
    private Quaternion _start;

    public RotationTween(Transform transform, bool local, Quaternion end, float duration)
        : base(transform.GameObject, duration)
    {
        _transform = transform;
        _local = local;
        // Scaled to unit length once, so the end passed in need not be normalized.
        _end = Quaternion.Normalize(end);
    }

    private protected override void ReadStart() => _start = _local ? _transform.LocalRotation : _transform.Rotation;

    private protected override void Apply(float eased)
    {
        Quaternion value = TweenMath.Slerp(_start, _end, eased);
        if (_local)
        {
            _transform.LocalRotation = value;
        }
        else
        {
            _transform.Rotation = value;
        }
    }
}
