using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;

namespace TubeDive.Game.UI;

/// <summary>
/// The HUD while a level is played: the level numbers around the road-progress bar, the score,
/// the swipe hint that starts the run, and the multiplier label that flies into the score at the
/// end of the ladders. It listens on the bus exactly while its object is enabled.
/// </summary>
public sealed class PlayScreenController : Component
{
    /// <summary>Seconds the score takes to grow to its punch size, and again to shrink back.</summary>
    public const float PunchHalfTime = 0.2f;

    /// <summary>How much larger than its rest scale the score grows at the top of a punch.</summary>
    public const float PunchScale = 1.5f;

    // Process Bar

    /// <summary>The bar with the two level numbers; set by the scene builder.</summary>
    public Transform? processBarHolder;

    /// <summary>The current level number; set by the scene builder.</summary>
    public Text? currentLevel;

    /// <summary>The next level number; set by the scene builder.</summary>
    public Text? nextLevel;

    /// <summary>The bar's fill, the share of the road covered; set by the scene builder.</summary>
    public Image? roadProcessFill;

    /// <summary>The number of tubes carried; set by the scene builder.</summary>
    public Text? scoreText;

    // Swipe To Play Bar

    /// <summary>The swipe hint, whose touch starts the run; set by the scene builder.</summary>
    public Transform? swipeHolder;

    /// <summary>The hint's hand; set by the scene builder.</summary>
    public RectTransform? movingHand;

    // EOL1

    /// <summary>The ladder multiplier label, inactive except while flying; set by the scene builder.</summary>
    public Text? multiplier;

    private Vector3 multiplierPos;

    private Tween? myTween;

    private bool isTouchable;

    private Tween? barTween;

    private Tween? hintOpening;

    private Tween? multiplierTween;

    private int shownScore = int.MinValue;

    // The score's scale as built, taken before its first punch: every punch comes back to it.
    private Vector3 _scoreRestScale;
    private bool _hasScoreRestScale;

    // Where the running punch started: the rest scale, or wherever a cut-short punch left it.
    private Vector3 _punchFrom;

    private int shownLevel = int.MinValue;

    // The bus listeners, made once: the bus removes a listener by the delegate it was given.
    private Action<EventPayload>? _onProgress;

    private Action<EventPayload>? _onScore;

    private Action<EventPayload>? _onMultiplier;

    /// <summary>The hint has finished opening: a touch may start the run.</summary>
    public bool IsTouchable => isTouchable;

    /// <summary>The tween the HUD tracks: the hint's opening, the hand's loop or the score's punch.</summary>
    public Tween? TrackedTween => myTween;

    protected override void Awake()
    {
        _onProgress = SetPercentOnRoad;
        _onScore = UpdateScore;
        _onMultiplier = MoveMultiplierNumber;
    }

    protected override void OnEnable()
    {
        EventDispatcher.Register(EventId.UpdateLevelProgress, _onProgress!);
        EventDispatcher.Register(EventId.UpdateScore, _onScore!);
        EventDispatcher.Register(EventId.AddTubesAtEndEOL1, _onMultiplier!);
        if (multiplier != null)
        {
            multiplierPos = multiplier.Transform.LocalPosition;
        }

        UpdateScore(0);
    }

    protected override void OnDisable()
    {
        Remove(EventId.UpdateLevelProgress, _onProgress!);
        Remove(EventId.UpdateScore, _onScore!);
        Remove(EventId.AddTubesAtEndEOL1, _onMultiplier!);
    }

    /// <summary>Opens the HUD with the level numbers, an empty bar, a zero score and the swipe hint.</summary>
    public void Show()
    {
        barTween?.Kill();
        myTween?.Kill();
        isTouchable = false;
        if (swipeHolder != null)
        {
            swipeHolder.LocalScale = Vector3.Zero;
        }

        if (processBarHolder != null)
        {
            processBarHolder.LocalScale = Vector3.Zero;
        }

        if (roadProcessFill != null)
        {
            roadProcessFill.FillAmount = 0f;
        }

        ShowLevelNumbers(DBController.Instance?.CURRENT_LEVEL ?? 1);
        if (movingHand != null)
        {
            movingHand.Transform.LocalPosition = new Vector3(350f, 0f, 0f);
        }

        GameObject.SetActive(true);
        barTween = processBarHolder?.DoScale(Vector3.One, 0.5f);
        if (swipeHolder != null)
        {
            hintOpening = swipeHolder.DoScale(Vector3.One, 0.5f).OnComplete(this, static s => s.OnHintOpened());
            myTween = hintOpening;
        }
        else
        {
            isTouchable = true;
        }
    }

    /// <summary>The touch on the swipe hint: once the hint has opened, hides it and starts the run.</summary>
    public void OnSwipeTouch()
    {
        if (!isTouchable)
        {
            return;
        }

        if (swipeHolder != null)
        {
            swipeHolder.LocalScale = Vector3.Zero;
        }

        myTween?.Kill();
        myTween = null;
        GameManager.Instance?.StartGame();
    }

    /// <summary>The road has ended: the bar shrinks away and empties.</summary>
    public void HideProcessBar()
    {
        barTween?.Kill();
        if (processBarHolder == null)
        {
            OnBarHidden();
            return;
        }

        barTween = processBarHolder.DoScale(Vector3.Zero, 0.5f).OnComplete(this, static s => s.OnBarHidden());
    }

    /// <summary>Shrinks the bar, then hides the HUD with its score and bar reset.</summary>
    public void Close()
    {
        barTween?.Kill();
        if (processBarHolder == null)
        {
            OnClosed();
            return;
        }

        barTween = processBarHolder.DoScale(Vector3.Zero, 0.5f).OnComplete(this, static s => s.OnClosed());
    }

    /// <summary>Fills the bar with the share of the road covered.</summary>
    public void SetPercentOnRoad(EventPayload payload)
    {
        if (roadProcessFill != null)
        {
            roadProcessFill.FillAmount = payload.AsFloat();
        }
    }

    /// <summary>Shows the tube count, punching the score.</summary>
    public void UpdateScore(EventPayload payload) => UpdateScore(payload.AsInt());

    /// <summary>Shows <paramref name="count"/> as the score and punches it.</summary>
    public void UpdateScore(int count)
    {
        // A score that arrives while the hint is still opening must not leave the hint
        // untouchable: it opens at once, without its hand loop.
        if (hintOpening != null && ReferenceEquals(myTween, hintOpening) && hintOpening.IsAlive)
        {
            hintOpening.Kill();
            if (swipeHolder != null)
            {
                swipeHolder.LocalScale = Vector3.One;
            }

            isTouchable = true;
        }

        hintOpening = null;
        myTween?.Kill();
        myTween = null;
        if (scoreText == null)
        {
            return;
        }

        if (count != shownScore)
        {
            shownScore = count;
            scoreText.Value = count.ToString(CultureInfo.InvariantCulture);
        }

        var score = scoreText.Transform;
        if (!_hasScoreRestScale)
        {
            _scoreRestScale = score.LocalScale;
            _hasScoreRestScale = true;
        }

        // A punch cut short by the next pickup goes on up from where it stood, but always comes
        // back down to the rest scale, so a burst of pickups never leaves the score enlarged.
        _punchFrom = score.LocalScale;
        myTween = Tweens.To(scoreText.GameObject, this, static _ => 0f, static (s, progress) => s.ApplyPunch(progress), 1f, 2f * PunchHalfTime)
            .SetEase(Ease.Linear)
            .OnComplete(this, static s => s.OnPunchDone());
    }

    /// <summary>The end of the ladders: the multiplier label flies into the score.</summary>
    public void MoveMultiplierNumber(EventPayload payload)
    {
        _ = payload;
        if (multiplier == null)
        {
            return;
        }

        float value = InGameData.multiplierEndGame + 1f;
        multiplier.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", value);
        multiplier.GameObject.SetActive(true);
        multiplierTween?.Kill();
        var target = scoreText != null ? scoreText.Transform.LocalPosition : multiplierPos;
        multiplierTween = multiplier.Transform
            .DoLocalMove(new Vector3(target.X, target.Y - 5f, target.Z), 1f)
            .OnComplete(this, static s => s.OnMultiplierLanded());
    }

    private void ShowLevelNumbers(int level)
    {
        if (level == shownLevel)
        {
            return;
        }

        shownLevel = level;
        if (currentLevel != null)
        {
            currentLevel.Value = level.ToString(CultureInfo.InvariantCulture);
        }

        if (nextLevel != null)
        {
            nextLevel.Value = DBController.LevelAfter(level).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void Remove(EventId id, Action<EventPayload> callback)
    {
        if (EventDispatcher.CallbackCount(id) > 0)
        {
            EventDispatcher.RemoveCallback(id, callback);
        }
    }

    private void OnHintOpened()
    {
        hintOpening = null;
        isTouchable = true;
        myTween = movingHand?.DoAnchorPosX(-280f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    private void OnPunchDone() => myTween = null;

    /// <summary>
    /// The score's scale at <paramref name="progress"/> (0 to 1) through a punch: eased out on
    /// the way up and in on the way down, which from the rest scale is the same curve as a
    /// there-and-back of the default easing.
    /// </summary>
    private void ApplyPunch(float progress)
    {
        if (scoreText == null)
        {
            return;
        }

        Vector3 peak = _scoreRestScale * PunchScale;
        Vector3 scale;
        if (progress >= 1f)
        {
            scale = _scoreRestScale;
        }
        else if (progress < 0.5f)
        {
            scale = Vector3.Lerp(_punchFrom, peak, Easing.Evaluate(Ease.OutQuad, progress * 2f));
        }
        else
        {
            scale = Vector3.Lerp(peak, _scoreRestScale, Easing.Evaluate(Ease.InQuad, (progress * 2f) - 1f));
        }

        scoreText.Transform.LocalScale = scale;
    }

    private void OnBarHidden()
    {
        if (roadProcessFill != null)
        {
            roadProcessFill.FillAmount = 0f;
        }
    }

    private void OnClosed()
    {
        GameObject.SetActive(false);
        UpdateScore(0);
        OnBarHidden();
    }

    private void OnMultiplierLanded()
    {
        if (multiplier == null)
        {
            return;
        }

        multiplier.GameObject.SetActive(false);
        multiplier.Transform.LocalPosition = multiplierPos;
    }
}
