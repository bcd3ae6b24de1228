/*
 * Moves a Vector2 from whatever the getter returns when the tween starts to a fixed end, handing
 * each interpolated value to the setter; the base class does the timing and easing.
 */
using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tweens;

/// <summary>Tweens a two-dimensional value through a getter/setter pair (anchored positions and the like).</summary>
internal sealed class Vector2Tween : Tween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private readonly Vector2 _end;
    private Vector2 _start;

    public Vector2Tween(GameObject? owner, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        : base(owner, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    private protected override void ReadStart() => _start = _getter();

    /// <summary>
    /// The base class runs ReadStart first, so _start is set here.
    /// </summary>
    private protected override void Apply(float eased) => _setter(TweenMath.Lerp(_start, _end, eased));
}
