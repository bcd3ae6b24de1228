/*
 * Drives a Vector3 that is either one property of a transform or a getter/setter pair; the factory
 * method picks which, and reading and writing both switch on that choice. The base class calls
 * ReadStart once, after any delay, and Apply afterwards. ReadStart fixes the start and, for an
 * offset tween, the end, so Apply only interpolates and writes.
 */
using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tweens;

/// <summary>
/// Tweens a three-dimensional value: a transform's position, local position, local scale or
/// Euler angles (one straight line per angle, for whole turns), or a getter/setter pair.
/// </summary>
internal sealed class Vector3Tween : Tween
{
    private readonly Vector3Property _property;
    private readonly Transform? _transform;
    private readonly Func<Vector3>? _getter;
    private readonly Action<Vector3>? _setter;
    private readonly bool _endIsOffset;
    /// <summary>
    /// The end itself, or the amount added to the start when _endIsOffset is true.
    /// </summary>
    private readonly Vector3 _target;
    private Vector3 _start;
    private Vector3 _end;

    private Vector3Tween(GameObject? owner, Vector3Property property, Vector3 target, bool endIsOffset, float duration, Transform? transform, Func<Vector3>? getter, Action<Vector3>? setter)
        : base(owner, duration)
    {
        _property = property;
        _target = target;
        _end = target;
        _endIsOffset = endIsOffset;
        _transform = transform;
        _getter = getter;
        _setter = setter;
    }

    /// <summary>
    /// The transform's object becomes the owner, so the tween dies with it.
    /// </summary>
    public static Vector3Tween Of(Transform transform, Vector3Property property, Vector3 end, float duration) =>
        new(transform.GameObject, property, end, false, duration, transform, null, null);

    /// <summary>A tween to the start value plus <paramref name="offset"/>, worked out when it starts.</summary>
    public static Vector3Tween By(Transform transform, Vector3Property property, Vector3 offset, float duration) =>
        new(transform.GameObject, property, offset, true, duration, transform, null, null);

    public static Vector3Tween Custom(GameObject? owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(owner, Vector3Property.Custom, end, false, duration, null, getter, setter);

    private protected override void ReadStart()
    {
        // A new property needs a case here and in Apply; without one it falls to the getter/setter
        // pair, which is null for transform tweens.
        _start = _property switch
        {
            Vector3Property.Position => _transform!.Position,
            Vector3Property.LocalPosition => _transform!.LocalPosition,
            Vector3Property.LocalScale => _transform!.LocalScale,
            Vector3Property.EulerAngles => _transform!.EulerAngles,
            Vector3Property.LocalEulerAngles => _transform!.LocalEulerAngles,
            _ => _getter!(),
        };
        if (_endIsOffset)
        {
            // A start of (1, 0, 0) and an offset of (0, 2, 0) give an end of (1, 2, 0).
            _end = _start + _target;
        }
    }

    private protected override void Apply(float eased)
    {
        // Works from the stored start, not the current value, so an angle going from 0 to 720 is
        // 360 at eased 0.5 and makes two whole turns.
        Vector3 value = TweenMath.Lerp(_start, _end, eased);
        switch (_property)
        {
            case Vector3Property.Position: _transform!.Position = value; break;
            case Vector3Property.LocalPosition: _transform!.LocalPosition = value; break;
            case Vector3Property.LocalScale: _transform!.LocalScale = value; break;
            case Vector3Property.EulerAngles: _transform!.EulerAngles = value; break;
            case Vector3Property.LocalEulerAngles: _transform!.LocalEulerAngles = value; break;
            default: _setter!(value); break;
        }
    }
}
