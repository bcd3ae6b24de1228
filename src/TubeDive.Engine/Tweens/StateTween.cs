namespace TubeDive.Engine.Tweens;

/// <summary>
/// Tweens a value read and written through static functions of a caller's state (usually the
/// component itself), so asking for a tween captures nothing and the caller caches no delegates.
/// </summary>
internal sealed class StateTween<TState, TValue> : Tween
{
    private readonly TState _state;
    private readonly Func<TState, TValue> _getter;
    private readonly Action<TState, TValue> _setter;
    private readonly Func<TValue, TValue, float, TValue> _lerp;
    private readonly TValue _end;
    private TValue _start = default!;

    public StateTween(Scenes.GameObject? owner, TState state, Func<TState, TValue> getter, Action<TState, TValue> setter, TValue end, float duration, Func<TValue, TValue, float, TValue> lerp)
        : base(owner, duration)
    {
        _state = state;
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
    }

    private protected override void ReadStart() => _start = _getter(_state);

    private protected override void Apply(float eased) => _setter(_state, _lerp(_start, _end, eased));
}
