using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Player;
using TubeDive.Game.UI;
using TubeDive.Game.Utils;

namespace TubeDive.Game.Flow;

/// <summary>
/// The desktop pause: Esc (or the key bound to pause, or the pad's Start), the window losing
/// focus or the gamepad being unplugged stops game time under a small overlay with Resume,
/// Settings and Quit; the same key or button again (or Resume) carries on where the game
/// stopped. Quit asks "Quit the game?" first (closing the window does not). While a question or
/// the settings panel is open, that key answers No or steps back out of the panel instead.
/// Not offered on the loading screen.
/// </summary>
public sealed class PauseController : Singleton<PauseController>
{
    /// <summary>The overlay shown while paused, set by the scene builder.</summary>
    public GameObject? overlay;

    public Button? resumeButton;

    public Button? quitButton;

    public Button? settingsButton;

    public const string QuitQuestion = "Quit the game?";

    private float _timeScaleBefore = 1f;
    private bool _hadFocus = true;
    private KeyBindings? _keys;

    public bool IsPaused { get; private set; }

    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }

        IsPaused = true;
        _timeScaleBefore = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        overlay?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        Time.TimeScale = _timeScaleBefore;
        overlay?.SetActive(false);
    }

    protected override void CustomAwake()
    {
        overlay?.SetActive(false);
        resumeButton?.OnClick.AddListener(Resume);
        quitButton?.OnClick.AddListener(AskQuit);
        settingsButton?.OnClick.AddListener(OpenSettings);
    }

    /// <summary>Quit on the overlay: asks once, and quits on Yes; with no dialog to ask in, quits.</summary>
    public void AskQuit()
    {
        var dialog = ConfirmDialog.HasInstance ? ConfirmDialog.Instance : null;
        if (dialog == null)
        {
            Host.Quit();
            return;
        }

        dialog.Ask(QuitQuestion, Host.Quit);
    }

    public void OpenSettings()
    {
        if (SettingsPanelController.HasInstance)
        {
            SettingsPanelController.Instance!.Open();
        }
    }

    protected override void Update()
    {
        bool focused = Host.Backend.IsFocused;
        bool lostFocus = _hadFocus && !focused;
        _hadFocus = focused;
        if (SceneManager.ActiveScene.BuildIndex < 1)
        {
            return;
        }

        var keys = _keys ??= KeyBindings.For(Host.Settings);
        var panel = SettingsPanelController.HasInstance ? SettingsPanelController.Instance : null;

        // While the panel reads a key for a binding, that key is not a pause.
        bool keysFree = panel == null || !panel.TakesKeys;
        bool back = keysFree && (KeyBindings.WasPressed(Input, keys.Pause) || Input.GetPadButtonDown(PadButton.Start));
        bool steppedBack = keysFree && (back || Input.GetKeyDown(Key.Escape)) && StepBack(panel);
        if (back && !steppedBack)
        {
            if (IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
        else if (lostFocus || Input.PadUnpluggedThisFrame)
        {
            Pause();
        }
    }

    /// <summary>Answers an open question No, else steps back in the settings panel; false when neither is open.</summary>
    private static bool StepBack(SettingsPanelController? panel)
    {
        var dialog = ConfirmDialog.HasInstance ? ConfirmDialog.Instance : null;
        if (dialog != null && dialog.IsOpen)
        {
            dialog.No();
            return true;
        }

        return panel != null && panel.Back();
    }
}
