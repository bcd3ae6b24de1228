namespace TubeDive.Engine.Timing;

/// <summary>
/// The host's clock, read once per frame. All game time is scaled time; the unscaled values
/// are what the backend reported.
/// </summary>
public sealed class GameTime
{
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 1f / 3f;
    private float _timeScale = 1f;
    private double _time;
    private bool _tweensMoved;
    private double _unscaledTime;
    private double _fixedTime;
    private float _frameDelta;

    /// <summary>Seconds of this frame in scaled time; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _frameDelta;

    /// <summary>Seconds of this frame as the backend measured it, after the clamp, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in seconds (0.02 unless changed).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
    }

    /// <summary>The longest frame the loop accepts (1/3 s); longer frames are cut to it.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The frame clamp must be positive.");
    }

    /// <summary>How fast game time runs compared with real time; 0 pauses it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time cannot run backwards.");
    }

    /// <summary>Scaled seconds since the game started, at this frame.</summary>
    public float Time => (float)_time;

    /// <summary>Scaled seconds since start as a double, for deadlines that must not drift.</summary>
    public double TimeAsDouble => _time;

    /// <summary>
    /// Scaled seconds to time an animation from that starts now, so that it keeps step with a
    /// tween started at the same moment: before this frame's tween pass, the start of the frame
    /// (the pass moves a new tween by the whole step); after it, now.
    /// </summary>
    public double AnimationStartTime => _tweensMoved ? _time : _time - _frameDelta;

    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Scaled time at the current or last fixed step.</summary>
    public float FixedTime => (float)_fixedTime;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The frame rate the desktop loop paces itself to (60 unless changed; 0 or less = unpaced).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while fixed-step callbacks and trigger checks run.</summary>
    public bool InFixedStep { get; internal set; }

    internal float BeginFrame(float rawDelta)
    {
        if (float.IsNaN(rawDelta) || rawDelta < 0f)
        {
            rawDelta = 0f;
        }

        float clamped = rawDelta > _maximumDeltaTime ? _maximumDeltaTime : rawDelta;
        UnscaledDeltaTime = clamped;
        _frameDelta = clamped * _timeScale;
        _unscaledTime += clamped;
        _time += _frameDelta;
        FrameCount++;
        _tweensMoved = false;
        return _frameDelta;
    }

    /// <summary>The frame's tween pass has run.</summary>
    internal void TweensMoved() => _tweensMoved = true;

    internal void AdvanceFixed() => _fixedTime += _fixedDeltaTime;
}
