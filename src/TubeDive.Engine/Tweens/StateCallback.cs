namespace TubeDive.Engine.Tweens;

/// <summary>Runs <c>action(state)</c>; made once when the callback is set.</summary>
internal sealed class StateCallback<TState> : TweenCallback
{
    private readonly TState _state;
    private readonly Action<TState> _action;

    public StateCallback(TState state, Action<TState> action)
    {
        _state = state;
        _action = action;
    }

    public override void Invoke() => _action(_state);
}
