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
/// end of the ladders. It listens on the bus exactly while its object is enabled; the hint, the
/// score's punch and the multiplier's flight are each run by a part of their own.
/// </summary>
public sealed class PlayScreenController : Component
{
    /// <summary>Seconds the score takes to grow to its punch size, and again to shrink back.</summary>
    public const float PunchHalfTime = 0.2f;

    /// <summary>How much larger than its rest scale the score grows at the top of a punch.</summary>
    public const float PunchScale = 1.5f;

    /// <summary>Seconds the bar takes to grow open or shrink away.</summary>
    public const float BarScaleTime = 0.5f;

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

    private readonly SwipeHint _hint = new();

    private readonly ScorePunch _score = new();

    private readonly MultiplierFlight _flight = new();

    private Tween? barTween;

    private int shownLevel = int.MinValue;

    // The bus listeners, made once: the bus removes a listener by the delegate it was given.
    private readonly Action<EventPayload> _onProgress;

    private readonly Action<EventPayload> _onScore;

    private readonly Action<EventPayload> _onMultiplier;

    public PlayScreenController()
    {
        _onProgress = SetPercentOnRoad;
        _onScore = UpdateScore;
        _onMultiplier = MoveMultiplierNumber;
    }

    /// <summary>The hint has finished opening: a touch may start the run.</summary>
    public bool IsTouchable => _hint.IsTouchable;

    /// <summary>The tween the HUD tracks: the score's punch, else the hint's opening or the hand's loop.</summary>
    public Tween? TrackedTween => _score.Running ?? _hint.Running;

    protected override void OnEnable()
    {
        EventDispatcher.Register(EventId.UpdateLevelProgress, _onProgress);
        EventDispatcher.Register(EventId.UpdateScore, _onScore);
        EventDispatcher.Register(EventId.AddTubesAtEndEOL1, _onMultiplier);
        _flight.TakeHome(multiplier);
        UpdateScore(0);
    }

    protected override void OnDisable()
    {
        Remove(EventId.UpdateLevelProgress, _onProgress);
        Remove(EventId.UpdateScore, _onScore);
        Remove(EventId.AddTubesAtEndEOL1, _onMultiplier);
    }

    /// <summary>Opens the HUD with the level numbers, an empty bar, a zero score and the swipe hint.</summary>
    public void Show()
    {
        barTween?.Kill();
        _hint.Reset(swipeHolder, movingHand);
        if (processBarHolder != null)
        {
            processBarHolder.LocalScale = Vector3.Zero;
        }

        if (roadProcessFill != null)
        {
            roadProcessFill.FillAmount = 0f;
        }

        ShowLevelNumbers(DBController.Instance?.CURRENT_LEVEL ?? 1);
        if (scoreText != null)
        {
            scoreText.Enabled = true;
        }

        GameObject.SetActive(true);
        barTween = processBarHolder?.DoScale(Vector3.One, BarScaleTime);
        _hint.Open(swipeHolder, movingHand);
    }

    /// <summary>The touch on the swipe hint: once the hint has opened, hides it and starts the run.</summary>
    public void OnSwipeTouch()
    {
        if (_hint.TryTake(swipeHolder))
        {
            GameManager.Instance?.StartGame();
        }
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

        barTween = processBarHolder.DoScale(Vector3.Zero, BarScaleTime).OnComplete(this, static s => s.OnBarHidden());
    }

    /// <summary>
    /// Hides the score at once, shrinks the bar, then hides the HUD with its score and bar reset.
    /// The score goes first because the screen that follows shows its own number: the dive's
    /// counter stands in the score's place, and two copies must never be seen together.
    /// </summary>
    public void Close()
    {
        barTween?.Kill();
        if (scoreText != null)
        {
            scoreText.Enabled = false;
        }

        if (processBarHolder == null)
        {
            OnClosed();
            return;
        }

        barTween = processBarHolder.DoScale(Vector3.Zero, BarScaleTime).OnComplete(this, static s => s.OnClosed());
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

    /// <summary>Shows <paramref name="count"/> as the score and punches it; the swipe hint settles.</summary>
    public void UpdateScore(int count)
    {
        _hint.Settle(swipeHolder);
        if (scoreText != null)
        {
            _score.Show(scoreText, count, Tweens);
        }
    }

    /// <summary>The end of the ladders: the multiplier label flies into the score.</summary>
    public void MoveMultiplierNumber(EventPayload payload)
    {
        _ = payload;
        if (multiplier != null)
        {
            _flight.Fly(multiplier, InGameData.multiplierEndGame + 1f, scoreText);
        }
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
}
