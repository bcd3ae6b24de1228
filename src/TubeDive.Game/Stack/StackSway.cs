using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;

namespace TubeDive.Game.Stack;

/// <summary>
/// The stack's reaction to a hit: its pivot tilts back and springs forward again while every
/// drawn segment leans out, higher ones further, and comes back. A tilt is refused while one
/// runs.
/// </summary>
internal sealed class StackSway
{
    public const float TiltDuration = 0.2f;
    public const float TiltAngle = -40f;
    public const float BendDuration = 0.2f;
    public const float BendStep = 0.1f;

    private readonly SegmentGroupMove _bend = new(alongY: false);
    private Tween? _bending;

    public bool IsBending { get; private set; }

    /// <summary>Tilts the parent of <paramref name="column"/>'s holder; false when a tilt still runs.</summary>
    public bool TryTilt(TubeColumn column)
    {
        if (IsBending)
        {
            return false;
        }

        var pivot = column.Holder.Parent
            ?? throw new InvalidOperationException("The plastic tube holder has no pivot to tilt.");
        IsBending = true;
        float z = pivot.LocalEulerAngles.Z;
        pivot.DoLocalRotate(new Vector3(TiltAngle, 0f, z), TiltDuration, RotateMode.Fast)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(this, static s => s.TiltDone());
        return true;
    }

    /// <summary>Leans the drawn segments of a stack of <paramref name="count"/> out and back, one tween for them all.</summary>
    public void Bend(TubeColumn carried, int count, TweenManager tweens, GameObject owner)
    {
        if (count <= 0)
        {
            return;
        }

        carried.AddBend(_bend, count, BendStep);
        _bending = _bend.Start(tweens, owner, BendDuration).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>Stops a bend still running, every segment back upright on the holder.</summary>
    public void FinishBend()
    {
        if (_bending != null && _bending.IsAlive)
        {
            _bending.Kill();
            _bend.Settle();
        }

        _bending = null;
    }

    private void TiltDone() => IsBending = false;
}
