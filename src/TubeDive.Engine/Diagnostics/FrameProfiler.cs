using System.Diagnostics;

namespace TubeDive.Engine.Diagnostics;

/// <summary>
/// Times each frame by phase and keeps the last <see cref="HistoryLength"/> frames for an
/// on-screen graph. The host times the update and fixed phases; a backend times what it does
/// in its render through <see cref="AddPhase"/> and reports its draw counts. Taking the time
/// costs two clock reads per phase and allocates nothing.
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>Frames kept for the graph: four seconds at 60 frames a second.</summary>
    public const int HistoryLength = 240;

    private readonly FrameSample[] _history = new FrameSample[HistoryLength];
    private int _newest = -1;
    private int _count;
    private FrameSample _current;
    private long _frameStart;
    private long _allocatedAtStart;
    private long _frames;

    /// <summary>Where each finished frame goes besides the history (a frame-time log); null for none.</summary>
    public IFrameSampleSink? Sink { get; set; }

    /// <summary>
    /// Asked once at the end of each frame what the game is doing, for the frame-time log (one
    /// scene can hold a menu, a run and a bonus); null leaves the column empty. It must not allocate.
    /// </summary>
    public Func<string?>? PlayPhaseSource { get; set; }

    /// <summary>Whether a window should draw the frame-time overlay.</summary>
    public bool OverlayVisible { get; set; }

    /// <summary>Frames finished so far.</summary>
    public long FrameCount => _frames;

    /// <summary>How many frames the history holds (up to <see cref="HistoryLength"/>).</summary>
    public int HistoryCount => _count;

    /// <summary>The frame <paramref name="framesAgo"/> frames before the last finished one (0 is the last).</summary>
    public ref readonly FrameSample Recent(int framesAgo)
    {
        if ((uint)framesAgo >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(framesAgo), framesAgo, $"the history holds {_count} frames");
        }

        int index = _newest - framesAgo;
        if (index < 0)
        {
            index += HistoryLength;
        }

        return ref _history[index];
    }

    /// <summary>A clock reading, for timing a phase.</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="since"/> to <paramref name="phase"/>; returns the clock reading taken, to time the next phase from.</summary>
    public long AddPhase(FramePhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        _current.Phases[phase] += ToMilliseconds(now - since);
        return now;
    }

    /// <summary>Adds draws a backend issued this frame.</summary>
    public void AddDraws(int drawCalls, long triangles)
    {
        _current.DrawCalls += drawCalls;
        _current.Triangles += triangles;
    }

    /// <summary>Starts a frame; returns the clock reading taken.</summary>
    public long BeginFrame()
    {
        _current = default;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
        return _frameStart;
    }

    /// <summary>Ends the frame begun last: records it in the history and hands it to the sink.</summary>
    public void EndFrame(string scene, int fixedSteps)
    {
        long end = Stopwatch.GetTimestamp();
        _frames++;
        _current.Frame = _frames;
        _current.Scene = scene;
        _current.FixedSteps = fixedSteps;
        _current.TotalMs = ToMilliseconds(end - _frameStart);
        _current.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        _current.PlayPhase = PlayPhaseSource?.Invoke();

        _newest = (_newest + 1) % HistoryLength;
        _history[_newest] = _current;
        if (_count < HistoryLength)
        {
            _count++;
        }

        Sink?.Write(in _history[_newest]);
    }

    private static double ToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
