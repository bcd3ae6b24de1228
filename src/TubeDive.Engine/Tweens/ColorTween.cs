/*
 * Moves a colour from the value read by ReadStart to a fixed end colour. The two factories fill
 * either the target or the getter/setter pair, and both overrides test the target for null to
 * choose the side they use. ReadStart has to run before Apply, because Apply blends from the
 * stored start and not from the colour as it stands.
 */
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tweens;

/// <summary>Tweens a colour, of a colour target or through a getter/setter pair.</summary>
internal sealed class ColorTween : Tween
{
    /// <summary>
    /// Null here means that the getter and setter are set instead, which the null-forgiving calls
    /// below rely on.
    /// </summary>
    private readonly IColorTarget? _target;
    private readonly Func<Color>? _getter;
    private readonly Action<Color>? _setter;
    private readonly Color _end;
    private Color _start;

    private ColorTween(GameObject? owner, Color end, float duration, IColorTarget? target, Func<Color>? getter, Action<Color>? setter)
        : base(owner, duration)
    {
        _end = end;
        _target = target;
        _getter = getter;
        _setter = setter;
    }

    public static ColorTween Target(IColorTarget target, Color end, float duration) =>
        new(target.Owner, end, duration, target, null, null);

    public static ColorTween Custom(GameObject? owner, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(owner, end, duration, null, getter, setter);

    private protected override void ReadStart() => _start = _target != null ? _target.Color : _getter!();

    private protected override void Apply(float eased)
    {
        Color value = TweenMath.Lerp(_start, _end, eased);
        if (_target != null)
        {
            _target.Color = value;
        }
        else
        {
            _setter!(value);
        }
    }
}
