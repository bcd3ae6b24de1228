using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;

namespace TubeDive.Game.Stack;

/// <summary>
/// The slide that closes the gap of a cut: the segments above it move down together on one
/// tween after a short delay. A new cut first brings a slide still running to its end, so that
/// every segment stands at the height of its place in the list before the cut reads it.
/// </summary>
internal sealed class StackSlide
{
    public const float Duration = 0.5f;
    public const float Delay = 0.1f;

    private readonly List<Tween> _started = new();
    private bool _running;

    /// <summary>The segments of the next slide, noted by the cut.</summary>
    public SegmentGroupMove Group { get; } = new(alongY: true);

    /// <summary>Jumps every slide started since the last cut to its end.</summary>
    public void FinishRunning()
    {
        if (!_running)
        {
            return;
        }

        _running = false;
        for (int i = 0; i < _started.Count; i++)
        {
            _started[i].Complete();
        }

        _started.Clear();
    }

    /// <summary>Starts the slide of the segments in <see cref="Group"/>.</summary>
    public void Start(TweenManager tweens, GameObject owner)
    {
        _running = true;
        _started.Add(Group.Start(tweens, owner, Duration).SetDelay(Delay).OnComplete(static () => Log.Info("Here")));
    }

    public void Forget() => _started.Clear();
}
