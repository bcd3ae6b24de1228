using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tweens;

/// <summary>
/// One running animation of one value. The value is a function of the time played: it is
/// computed each frame from the start value (read when the tween starts, after its delay) and
/// the end value, so the frame rate never changes the path and <see cref="Complete"/> lands
/// exactly on the end. A tween dies silently, without its completion, once its owner object
/// is destroyed. Create tweens through <see cref="TweenManager"/> or the extension methods.
/// </summary>
public abstract class Tween
{
    private readonly GameObject? _owner;
    private TweenState _state;
    private bool _started;
    private bool _paused;
    private double _delayPlayed;
    private double _played;
    private Action? _onComplete;
    private TweenCallback? _onCompleteWithState;
    private Action? _onUpdate;

    private protected Tween(GameObject? owner, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
        }

        _owner = owner;
        Duration = duration;
    }

    /// <summary>The object the tween belongs to; null for a tween nobody owns.</summary>
    public GameObject? Owner => _owner;

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>How many times the tween plays in all; −1 for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>A caller's key for finding the tween again (see <see cref="TweenManager.KillById"/>).</summary>
    public object? Id { get; private set; }

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => (float)_played;

    /// <summary>Neither finished nor killed, and its owner (if any) is alive.</summary>
    public bool IsAlive => _state == TweenState.Active && (_owner == null || _owner.IsAlive);

    /// <summary>The same as <see cref="IsAlive"/>.</summary>
    public bool IsActive => IsAlive;

    /// <summary>Alive and not paused (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => IsAlive && !_paused;

    /// <summary>True once the last loop ended or <see cref="Complete"/> ran.</summary>
    public bool IsComplete => _state == TweenState.Completed;

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool HasStarted => _started;

    /// <summary>The sequence that plays this tween as one of its steps, or null when it plays by itself.</summary>
    public TweenSequence? Sequence { get; internal set; }

    /// <summary>Seconds from the start to the end of the last loop, the delay included; infinite for a tween that loops for ever.</summary>
    public float TotalLength => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing.");
        }

        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; has no effect once the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, 0 or more.");
        }

        Delay = seconds;
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times in all (−1 for ever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "A tween plays at least once, or for ever with −1.");
        }

        CheckLoops(loops);

        Loops = loops;
        LoopType = loopType;
        return this;
    }

    public Tween SetId(object? id)
    {
        Id = id;
        return this;
    }

    /// <summary>Runs once when the last loop ends or when <see cref="Complete"/> is called; replaces any earlier action.</summary>
    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        _onCompleteWithState = null;
        return this;
    }

    /// <summary>
    /// Runs <paramref name="action"/> with <paramref name="state"/> once, as <see cref="OnComplete(Action?)"/>
    /// does; with a static lambda nothing is captured, so the caller needs no cached delegate.
    /// </summary>
    public Tween OnComplete<TState>(TState state, Action<TState> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _onComplete = null;
        _onCompleteWithState = new StateCallback<TState>(state, action);
        return this;
    }

    /// <summary>Runs after each frame's value has been applied; replaces any earlier action.</summary>
    public Tween OnUpdate(Action? action)
    {
        _onUpdate = action;
        return this;
    }

    /// <summary>Holds the tween where it is (a paused tween also holds its delay).</summary>
    public Tween Pause()
    {
        _paused = true;
        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        _paused = false;
        return this;
    }

    /// <summary>Stops the tween at once, leaving the value where it is; no completion runs.</summary>
    public void Kill()
    {
        if (_state == TweenState.Active)
        {
            _state = TweenState.Killed;
        }
    }

    /// <summary>
    /// Jumps to the end value of the last loop (for an even number of yoyo loops, the start
    /// value) and runs the completion once. A tween that loops for ever jumps to its end value.
    /// Does nothing on a tween that has already ended.
    /// </summary>
    public void Complete()
    {
        if (_state != TweenState.Active)
        {
            return;
        }

        if (_owner != null && !_owner.IsAlive)
        {
            _state = TweenState.Killed;
            return;
        }

        try
        {
            EnsureStarted();
            if (Loops > 0)
            {
                _played = (double)Duration * Loops;
            }

            Finish();
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    /// <summary>
    /// Moves the tween to <paramref name="seconds"/> after its delay and applies the value there,
    /// starting it if needed; going to or past the end of the last loop completes it.
    /// </summary>
    public Tween Goto(float seconds)
    {
        if (!IsAlive)
        {
            return this;
        }

        try
        {
            EnsureStarted();
            _played = seconds > 0f ? seconds : 0.0;
            Evaluate();
        }
        catch (Exception ex)
        {
            Fail(ex);
        }

        return this;
    }

    /// <summary>One frame: checks the owner, waits out the delay, advances time, then applies the value.</summary>
    internal void Advance(float deltaTime)
    {
        if (_owner != null && !_owner.IsAlive)
        {
            _state = TweenState.Killed;
            return;
        }

        if (_paused)
        {
            return;
        }

        double step = deltaTime;
        if (!_started)
        {
            double delayLeft = Delay - _delayPlayed;
            if (step < delayLeft)
            {
                _delayPlayed += step;
                return;
            }

            step -= delayLeft > 0.0 ? delayLeft : 0.0;
            _delayPlayed = Delay;
            _started = true;
            ReadStart();
        }

        _played += step;
        Evaluate();
    }

    /// <summary>Logs a failure of a setter or callback and stops the tween.</summary>
    internal void Fail(Exception ex)
    {
        string owner = _owner == null ? "no object" : "'" + _owner.Name + "'";
        Log.Error($"A tween of {GetType().Name} on {owner} failed and was stopped: {ex}");
        Kill();
    }

    /// <summary>Lets a kind of tween refuse loop settings it cannot play; throws to refuse.</summary>
    private protected virtual void CheckLoops(int loops)
    {
    }

    /// <summary>Reads the start value from the target; called once, when the tween starts.</summary>
    private protected abstract void ReadStart();

    /// <summary>Applies the value at eased progress <paramref name="eased"/> (0 = start, 1 = end, exactly).</summary>
    private protected abstract void Apply(float eased);

    private void EnsureStarted()
    {
        if (!_started)
        {
            _delayPlayed = Delay;
            _started = true;
            ReadStart();
        }
    }

    private void Evaluate()
    {
        double duration = Duration;
        if (duration <= 0.0 || (Loops > 0 && _played >= duration * Loops))
        {
            if (Loops > 0)
            {
                _played = duration * Loops;
            }

            Finish();
            return;
        }

        double loop = Math.Floor(_played / duration);
        float t = (float)((_played - (loop * duration)) / duration);
        bool backwards = LoopType == LoopType.Yoyo && ((long)loop & 1L) == 1L;
        Apply(Easing.Evaluate(Ease, backwards ? 1f - t : t));
        _onUpdate?.Invoke();
    }

    private void Finish()
    {
        // An even number of yoyo loops ends where it began; a tween for ever ends at its end value.
        bool endsAtStart = LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0;
        Apply(endsAtStart ? 0f : 1f);
        _state = TweenState.Completed;
        _onUpdate?.Invoke();
        _onComplete?.Invoke();
        _onCompleteWithState?.Invoke();
    }
}
