using System.Numerics;
using System.Runtime.CompilerServices;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;

namespace TubeDive.Game.Stack;

/// <summary>
/// Moves a run of stack segments along one local axis with a single tween: each segment goes
/// from where it stood to its own end value, all on the same eased clock. One tween for the
/// whole run instead of one per segment keeps a big hit on a tall stack cheap; the path of every
/// segment is the one its own tween would have taken. The buffers are kept and reused.
/// Adding a segment only notes it with its start and end values: a hit on a tall stack then
/// touches none of the sliding segments in its own frame.
/// </summary>
internal sealed class SegmentGroupMove
{
    private readonly bool _alongY;
    private GameObject[] _segments = Array.Empty<GameObject>();
    private float[] _from = Array.Empty<float>();
    private float[] _to = Array.Empty<float>();
    private int _count;
    private float _progress;

    /// <param name="alongY">True to move the local y (the slide), false for the local z (the bend).</param>
    public SegmentGroupMove(bool alongY)
    {
        _alongY = alongY;
    }

    /// <summary>Forgets the previous run; segments are then added with <see cref="Add"/>.</summary>
    public void Clear()
    {
        Array.Clear(_segments, 0, _count);
        _count = 0;
        _progress = 0f;
    }

    /// <summary>Adds a segment that will move from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void Add(GameObject segment, float start, float end)
    {
        if (_count == _segments.Length)
        {
            int size = Math.Max(16, _count * 2);
            Array.Resize(ref _segments, size);
            Array.Resize(ref _from, size);
            Array.Resize(ref _to, size);
        }

        _segments[_count] = segment;
        _from[_count] = start;
        _to[_count] = end;
        _count++;
    }

    public int Count => _count;

    /// <summary>Puts every segment of the run back at its start value.</summary>
    public void Settle() => Apply(0f);

    /// <summary>Starts the one tween that carries every added segment to its end.</summary>
    public Tween Start(TweenManager tweens, GameObject owner, float duration) =>
        tweens.To(owner, this, static m => m._progress, static (m, progress) => m.Apply(progress), 1f, duration);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Apply(float progress)
    {
        _progress = progress;
        for (int i = 0; i < _count; i++)
        {
            var segment = _segments[i];
            if (!segment.IsAlive)
            {
                continue;
            }

            var t = segment.Transform;
            float value = _from[i] + ((_to[i] - _from[i]) * progress);
            var local = t.LocalPosition;
            t.LocalPosition = _alongY ? new Vector3(local.X, value, local.Z) : new Vector3(local.X, local.Y, value);
        }
    }
}
