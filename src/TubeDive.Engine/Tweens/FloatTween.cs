/*
 * Drives a single float from the value read by ReadStart to a fixed end. The property chosen by a
 * factory decides which of the transform, colour target or getter/setter pair is filled, and the
 * switches in ReadStart and Apply use that same property to reach it. ReadStart has to run before
 * Apply, which blends from the stored start. A new property needs a case in both switches, or it
 * falls through to the delegates.
 */
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tweens;

/// <summary>Tweens one float: a world or local axis of a transform, the alpha of a colour, or a getter/setter pair.</summary>
internal sealed class FloatTween : Tween
{
    /// <summary>
    /// Tells which of the nullable fields below is set; the null-forgiving accesses in both
    /// switches depend on this match.
    /// </summary>
    private readonly FloatProperty _property;
    private readonly Transform? _transform;
    private readonly IColorTarget? _colorTarget;
    private readonly Func<float>? _getter;
    private readonly Action<float>? _setter;
    private readonly float _end;
    private float _start;

    private FloatTween(GameObject? owner, FloatProperty property, float end, float duration, Transform? transform, IColorTarget? colorTarget, Func<float>? getter, Action<float>? setter)
        : base(owner, duration)
    {
        _property = property;
        _end = end;
        _transform = transform;
        _colorTarget = colorTarget;
        _getter = getter;
        _setter = setter;
    }

    /// <summary>
    /// The axis must be one of the six position members: Alpha or Custom would lead the switches to
    /// a colour target or delegates that are null here.
    /// </summary>
    public static FloatTween Axis(Transform transform, FloatProperty axis, float end, float duration) =>
        new(transform.GameObject, axis, end, duration, transform, null, null, null);

    public static FloatTween Alpha(IColorTarget target, float end, float duration) =>
        new(target.Owner, FloatProperty.Alpha, end, duration, null, target, null, null);

    public static FloatTween Custom(GameObject? owner, Func<float> getter, Action<float> setter, float end, float duration) =>
        new(owner, FloatProperty.Custom, end, duration, null, null, getter, setter);

    private protected override void ReadStart()
    {
        switch (_property)
        {
            case FloatProperty.PositionX: _start = _transform!.Position.X; break;
            case FloatProperty.PositionY: _start = _transform!.Position.Y; break;
            case FloatProperty.PositionZ: _start = _transform!.Position.Z; break;
            case FloatProperty.LocalPositionX: _start = _transform!.LocalPosition.X; break;
            case FloatProperty.LocalPositionY: _start = _transform!.LocalPosition.Y; break;
            case FloatProperty.LocalPositionZ: _start = _transform!.LocalPosition.Z; break;
            case FloatProperty.Alpha: _start = _colorTarget!.Color.A; break;
            // Custom has no case of its own and is handled here, as in Apply.
            default: _start = _getter!(); break;
        }
    }

    private protected override void Apply(float eased)
    {
        float value = TweenMath.Lerp(_start, _end, eased);
        // Vector and colour cases read the present value and replace one component, so changes
        // made elsewhere to the other components since the start survive. With a position of (1,
        // 2, 3) and a value of 5, PositionX writes (5, 2, 3).
        switch (_property)
        {
            case FloatProperty.PositionX:
                _transform!.Position = _transform.Position with { X = value };
                break;
            case FloatProperty.PositionY:
                _transform!.Position = _transform.Position with { Y = value };
                break;
            case FloatProperty.PositionZ:
                _transform!.Position = _transform.Position with { Z = value };
                break;
            case FloatProperty.LocalPositionX:
                _transform!.LocalPosition = _transform.LocalPosition with { X = value };
                break;
            case FloatProperty.LocalPositionY:
                _transform!.LocalPosition = _transform.LocalPosition with { Y = value };
                break;
            case FloatProperty.LocalPositionZ:
                _transform!.LocalPosition = _transform.LocalPosition with { Z = value };
                break;
            case FloatProperty.Alpha:
                // Red, green and blue come from the colour as it is now, so a colour change made
                // during a fade is kept.
                _colorTarget!.Color = _colorTarget.Color.WithAlpha(value);
                break;
            default:
                _setter!(value);
                break;
        }
    }
}
