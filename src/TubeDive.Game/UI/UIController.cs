using System.Collections;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Timing;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;

namespace TubeDive.Game.UI;

/// <summary>
/// Sequences the screens: the main screen when a level is ready, the HUD once play is pressed,
/// the complete or fail screen after an attempt, and the review prompt between the two when it
/// is due. Lives on the persistent object with <see cref="GameManager"/>.
/// </summary>
public sealed class UIController : Component
{
    /// <summary>The main screen; set by the scene builder.</summary>
    public MainScreenController? mainScreen;

    /// <summary>The gameplay HUD; set by the scene builder.</summary>
    public PlayScreenController? playScreenController;

    /// <summary>The level-complete screen; set by the scene builder.</summary>
    public CompleteScreenController? completeScreenController;

    /// <summary>The level-failed screen; set by the scene builder.</summary>
    public FailScreenController? failScreenController;

    /// <summary>The review prompt; set by the scene builder.</summary>
    public InAppReviewHub? inAppReviewHub;

    /// <summary>Set once the next level has been asked for; cleared when a level starts.</summary>
    private bool nextLevelRequested;

    /// <summary>Whether the next-level step has run since the current level started.</summary>
    public bool NextLevelRequested => nextLevelRequested;

    /// <summary>A level scene is ready: the main screen follows one second later.</summary>
    public void StartLevel()
    {
        nextLevelRequested = false;
        ShowMainScreen();
    }

    public void ShowMainScreen() => StartCoroutine(ShowMainScreenAfterDelay());

    /// <summary>The play button: once per opening of the main screen, the main screen gives way to the HUD.</summary>
    public void PlayButton()
    {
        var screen = mainScreen;
        if (screen == null || !screen.IsOpen)
        {
            return;
        }

        AudioController.Instance?.PlaySound(SoundName.Sound_Click, false);
        screen.Close(ShowPlayScreen);
    }

    /// <summary>A won attempt: the complete screen after <paramref name="delayTime"/> seconds.</summary>
    public void ShowWinPopUp(float delayTime)
    {
        CheckShowIARAndDo(() =>
        {
            SetDelayAndDo(delayTime, ShowCompleteScreen);
            AudioController.Instance?.PlaySound(SoundName.Sound_Win, false);
        });
    }

    /// <summary>A lost attempt: the fail screen after <paramref name="delay"/> seconds.</summary>
    public void ShowFailPopUp(float delay)
    {
        CheckShowIARAndDo(() => SetDelayAndDo(delay, () =>
        {
            failScreenController?.Show();
            HideGameplayUI();
        }));
    }

    /// <summary>Counts the finished attempt and puts the review prompt first when it is due.</summary>
    public void CheckShowIARAndDo(Action? action)
    {
        int count = InGameData.GameplayNum + 1;
        InGameData.GameplayNum = count;

        bool reviewed = DBController.Instance?.IS_REVIEW ?? false;
        long n = RemoteConfigController.Instance?.NumToShowInAppReview ?? 0;
        if (!reviewed && n != 0 && count % n == 0 && inAppReviewHub != null)
        {
            Log.Info("2");
            inAppReviewHub.Open(action);
            return;
        }

        Log.Info("3");
        action?.Invoke();
    }

    public void HideGameplayUI() => playScreenController?.Close();

    public void HideProcessGameplay() => playScreenController?.HideProcessBar();

    public void HideFailPopUp()
    {
        playScreenController?.Close();
        failScreenController?.Close(null);
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then runs <paramref name="action"/>.</summary>
    public void SetDelayAndDo(float delay, Action? action) => StartCoroutine(DelayAndDo(delay, action));

    /// <summary>
    /// The next-level button: acts once per opening of the complete screen. A second press while
    /// the screen closes (a double click), or a press with no complete screen open, does nothing.
    /// </summary>
    public void NextLevelButton()
    {
        if (completeScreenController == null || !completeScreenController.IsOpen)
        {
            return;
        }

        MoveToNextLevel();
    }

    protected override void Update()
    {
        if (!Host.DebugMode)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Space))
        {
            ShowWinPopUp(0f);
        }

        if (Input.GetKeyDown(Key.Backspace))
        {
            // The debug skip works with or without the complete screen, once per level.
            MoveToNextLevel();
        }
    }

    private void MoveToNextLevel()
    {
        if (nextLevelRequested)
        {
            return;
        }

        nextLevelRequested = true;
        AudioController.Instance?.PlaySound(SoundName.Sound_Click, false);

        // The win is reported and the progress saved at once; only the cover and the next scene
        // wait until the complete panel has shrunk away, so nothing is drawn over its text.
        var manager = GameManager.Instance;
        string? next = manager?.ReportWinAndAdvance();
        var complete = completeScreenController;
        if (complete != null && complete.IsOpen && manager != null)
        {
            complete.Close(() => manager.LoadLevelBehindCover(next));
            return;
        }

        complete?.Close();
        manager?.LoadLevelBehindCover(next);
    }

    private IEnumerator ShowMainScreenAfterDelay()
    {
        yield return new WaitForSeconds(1f);
        mainScreen?.Show();
    }

    private IEnumerator DelayAndDo(float delay, Action? action)
    {
        yield return new WaitForSeconds(delay);
        action?.Invoke();
    }

    private void ShowPlayScreen() => playScreenController?.Show();

    private void ShowCompleteScreen() => completeScreenController?.Show();
}
