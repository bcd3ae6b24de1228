using TubeDive.Game.Core;

namespace TubeDive.Game.Stack;

/// <summary>
/// Which "+N" label a tube added shows on. Tubes that come in a row, each within
/// <see cref="StreakWindow"/> of the one before, count up on one label ("+2", "+3", ...) instead
/// of each rising on its own: labels a quarter of a second apart would otherwise climb the same
/// path and pile up where it slows. A tube after a pause takes a fresh label from the pool; the
/// window is long enough that the label before is by then far enough up its easing path to stay
/// clear of the new one until it has gone (a gap of W seconds leaves a quarter of W squared of
/// the rise between them).
/// </summary>
internal sealed class TubeCountLabel
{
    /// <summary>The longest gap between two tubes, in seconds, that still counts on the same label.</summary>
    public const float StreakWindow = 1f;

    private TextNumAddTubeController? _last;
    private int _lastShowing;
    private double _lastAt;

    /// <summary>A tube added at <paramref name="now"/>.</summary>
    public void Count(double now)
    {
        var last = _last;
        if (last != null && last.IsAlive && last.IsRising && last.Showing == _lastShowing
            && last.GameObject.ActiveInHierarchy && now - _lastAt <= StreakWindow)
        {
            last.CountOneMore();
            _lastAt = now;
            return;
        }

        var copy = ObjectPooling.Instance?.Spawn(ObjectPooling.TextNumTubeAddTag);
        _last = copy?.GetComponent<TextNumAddTubeController>();
        _lastShowing = _last?.Showing ?? 0;
        _lastAt = now;
    }
}
