using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;

namespace TubeDive.Game.UI;

/// <summary>
/// The swipe hint whose touch starts the run: it grows open, then its hand sweeps to and fro
/// until the touch. A touch counts only once the hint has opened; a hint with nothing to open
/// is touchable at once.
/// </summary>
internal sealed class SwipeHint
{
    /// <summary>Seconds the hint takes to grow open.</summary>
    public const float OpenTime = 0.5f;

    /// <summary>Where the hand's sweep starts, and the far end it sweeps to and back from.</summary>
    public static readonly Vector3 HandStart = new(350f, 0f, 0f);

    public const float HandEndX = -280f;

    /// <summary>Seconds one sweep of the hand takes, either way.</summary>
    public const float HandSweepTime = 1f;

    private RectTransform? _hand;

    private Tween? _opening;

    private Tween? _handLoop;

    public bool IsTouchable { get; private set; }

    /// <summary>The opening while it runs, else the hand's loop while it runs; null when still.</summary>
    public Tween? Running => _opening ?? _handLoop;

    /// <summary>Closes the hint at once, stops it and puts the hand back at the start of its sweep.</summary>
    public void Reset(Transform? holder, RectTransform? hand)
    {
        Stop();
        IsTouchable = false;
        if (holder != null)
        {
            holder.LocalScale = Vector3.Zero;
        }

        if (hand != null)
        {
            hand.Transform.LocalPosition = HandStart;
        }
    }

    /// <summary>Grows the hint open; once open it takes touches and its hand starts sweeping.</summary>
    public void Open(Transform? holder, RectTransform? hand)
    {
        _hand = hand;
        if (holder == null)
        {
            IsTouchable = true;
            return;
        }

        _opening = holder.DoScale(Vector3.One, OpenTime).OnComplete(this, static s => s.Opened());
    }

    /// <summary>
    /// A score has come in: a hint still opening opens at once, without its hand loop, so it
    /// is never left untouchable; a sweeping hand stops where it is.
    /// </summary>
    public void Settle(Transform? holder)
    {
        if (_opening != null && _opening.IsAlive)
        {
            _opening.Kill();
            if (holder != null)
            {
                holder.LocalScale = Vector3.One;
            }

            IsTouchable = true;
        }

        Stop();
    }

    /// <summary>The touch on the hint: once it has opened, hides it, stops the hand and says yes.</summary>
    public bool TryTake(Transform? holder)
    {
        if (!IsTouchable)
        {
            return false;
        }

        if (holder != null)
        {
            holder.LocalScale = Vector3.Zero;
        }

        Stop();
        return true;
    }

    private void Stop()
    {
        _opening?.Kill();
        _opening = null;
        _handLoop?.Kill();
        _handLoop = null;
    }

    private void Opened()
    {
        _opening = null;
        IsTouchable = true;
        _handLoop = _hand?.DoAnchorPosX(HandEndX, HandSweepTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }
}
