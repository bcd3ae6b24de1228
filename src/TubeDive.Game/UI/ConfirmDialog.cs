using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Utils;

namespace TubeDive.Game.UI;

/// <summary>
/// A yes/no question over everything else ("Quit the game?", "Reset all progress?"): Yes runs
/// what was asked for, No (or Esc, or the pad's Start) only closes it. One question at a time;
/// each answer acts once.
/// </summary>
public sealed class ConfirmDialog : Singleton<ConfirmDialog>
{
    /// <summary>The dialog's panel, shown while a question is open; set by the scene builder.</summary>
    public GameObject? panel;

    public Text? question;

    public Button? yesButton;

    public Button? noButton;

    private Action? _onYes;

    /// <summary>True from <see cref="Ask"/> until it is answered.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The question shown, or empty.</summary>
    public string Question => IsOpen && question != null ? question.Value : string.Empty;

    /// <summary>Shows <paramref name="text"/> with Yes and No; Yes then runs <paramref name="onYes"/>. A question already open gives way to it.</summary>
    public void Ask(string text, Action onYes)
    {
        ArgumentNullException.ThrowIfNull(onYes);
        _onYes = onYes;
        if (question != null)
        {
            question.Value = text;
        }

        IsOpen = true;
        panel?.SetActive(true);
    }

    public void Yes()
    {
        if (!IsOpen)
        {
            return;
        }

        var action = _onYes;
        Hide();
        action?.Invoke();
    }

    public void No()
    {
        if (IsOpen)
        {
            Hide();
        }
    }

    protected override void CustomAwake()
    {
        panel?.SetActive(false);
        yesButton?.OnClick.AddListener(Yes);
        noButton?.OnClick.AddListener(No);
    }

    private void Hide()
    {
        IsOpen = false;
        _onYes = null;
        panel?.SetActive(false);
    }
}
