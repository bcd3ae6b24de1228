using TubeDive.Engine.Diagnostics;

namespace TubeDive;

/// <summary>
/// Watches a run frame by frame for a <see cref="ShotMoment"/>: notes the first frame of its
/// phase and says when the frame to photograph comes next.
/// </summary>
public sealed class ShotMomentWatch
{
    private readonly ShotMoment _moment;
    private readonly Func<string> _phase;
    private int _frame;
    private int _phaseStart;

    public ShotMomentWatch(ShotMoment moment, Func<string> phase)
    {
        _moment = moment;
        _phase = phase;
    }

    /// <summary>The frame the phase began on (counted from 1); 0 until it has.</summary>
    public int PhaseStartFrame => _phaseStart;

    /// <summary>Whether the frame about to run is the moment's.</summary>
    public bool NextFrameIsTheShot => _phaseStart > 0 && _frame + 1 == _phaseStart + _moment.FramesAfter;

    /// <summary>After each frame: notes the frame the phase first showed on.</summary>
    public void FrameDone()
    {
        _frame++;
        if (_phaseStart == 0 && _phase() == _moment.Phase)
        {
            _phaseStart = _frame;
            Log.Info($"The screenshot's phase '{_moment.Phase}' began on frame {_frame}; the picture is frame {_frame + _moment.FramesAfter}.");
        }
    }
}
