using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.UI;

namespace TubeDive.Game.Bot;

/// <summary>
/// Presses the buttons of the screens between runs (main, fail, complete, the review prompt)
/// the way a player taps them: one tap per <see cref="AutoplayBot.ClickInterval"/> of game time,
/// only on buttons that are shown.
/// </summary>
internal sealed class MenuPresser
{
    private readonly GameHost _host;
    private readonly BotPointer _pointer;
    private float _completeSeenAt = -1f;

    public MenuPresser(GameHost host, BotPointer pointer)
    {
        _host = host;
        _pointer = pointer;
    }

    /// <summary>Game time before which no button is tapped.</summary>
    public float NextClickAt { get; set; }

    /// <summary>Taps the button of whichever screen is open; false when none is.</summary>
    public bool PressButtons(UIController ui)
    {
        var review = ui.inAppReviewHub;
        if (review != null && review.GameObject.ActiveInHierarchy)
        {
            var close = review.main?.Transform.Find("Close");
            if (!review.IsTransforming && close != null)
            {
                Click(close);
            }

            return true;
        }

        var complete = ui.completeScreenController;
        if (complete != null && complete.IsOpen)
        {
            // A player reads the screen first: wait until the button and any new-obstacle
            // pictures have come in fully (but never for ever, should one not finish).
            if (_completeSeenAt < 0f)
            {
                _completeSeenAt = _host.Time.Time;
            }

            if (IsShownInFull(complete) || _host.Time.Time - _completeSeenAt > AutoplayBot.CompleteScreenPatience)
            {
                Click(complete.nextButton);
            }

            return true;
        }

        _completeSeenAt = -1f;

        var fail = ui.failScreenController;
        if (fail != null && fail.IsOpen)
        {
            Click(fail.tryAgainButton);
            return true;
        }

        var main = ui.mainScreen;
        if (main != null && main.IsOpen)
        {
            Click(main.playButton);
            return true;
        }

        return false;
    }

    /// <summary>Taps the middle of <paramref name="button"/> when it is shown and the last tap is long enough ago.</summary>
    public void Click(Transform? button)
    {
        if (button == null || !button.GameObject.ActiveInHierarchy || _host.Time.Time < NextClickAt)
        {
            return;
        }

        var rect = button.GameObject.GetComponent<RectTransform>();
        if (rect == null)
        {
            return;
        }

        _pointer.Click(rect.ScreenCenter);
        NextClickAt = _host.Time.Time + AutoplayBot.ClickInterval;
    }

    private static bool IsShownInFull(CompleteScreenController complete)
    {
        if (complete.nextButton != null && complete.nextButton.LocalScale.X < 0.999f)
        {
            return false;
        }

        var slots = complete.contentList;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.GameObject.ActiveInHierarchy && slot.Color.A < 0.999f)
            {
                return false;
            }
        }

        return true;
    }
}
