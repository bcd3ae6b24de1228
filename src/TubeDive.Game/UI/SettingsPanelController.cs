using System.Globalization;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Services;
using TubeDive.Game.Utils;

namespace TubeDive.Game.UI;

/// <summary>
/// The settings panel, opened from the main screen's gear and from the pause overlay: sound
/// on/off and volume, gamepad vibration, full screen, the steer and pause keys, and resetting
/// the progress behind a question. Every change acts at once and is saved in
/// <c>settings.json</c>. A key row waits for the next key pressed; Esc while waiting cancels,
/// and a key the game keeps for itself is refused with a line that says so. The player's
/// settings are put into effect when the panel wakes, at the start of the game.
/// </summary>
public sealed class SettingsPanelController : Singleton<SettingsPanelController>
{
    /// <summary>The settings of the key rows, in the order of <see cref="keyButtons"/>.</summary>
    public static readonly string[] KeySettings = [KeyBindings.SteerLeftSetting, KeyBindings.SteerRightSetting, KeyBindings.PauseSetting];

    /// <summary>Volume − and + move it by this many percent.</summary>
    public const int VolumeStep = 10;

    public const string WaitingText = "Press a key...";

    public const string ResetQuestion = "Reset all progress?";

    /// <summary>The panel, shown while open; set by the scene builder.</summary>
    public GameObject? panel;

    public Button? doneButton;

    public Button? soundButton;

    public Text? soundText;

    public Button? volumeDownButton;

    public Button? volumeUpButton;

    public Image? volumeFill;

    public Text? volumeText;

    public Button? vibrationButton;

    public Text? vibrationText;

    public Button? fullscreenButton;

    public Text? fullscreenText;

    /// <summary>The steer-left, steer-right and pause rows, in the order of <see cref="KeySettings"/>.</summary>
    public Button?[] keyButtons = new Button?[3];

    public Text?[] keyTexts = new Text?[3];

    /// <summary>A line under the key rows for what the player should know (a key that cannot be bound).</summary>
    public Text? messageText;

    public Button? resetButton;

    private PlayerSettings _values = new();
    private KeyBindings? _keys;
    private int _waitingRow = -1;
    private int _keyFrame = -1;
    private bool _fullscreenSeen;

    public bool IsOpen { get; private set; }

    /// <summary>The key row waiting for a key (an index into <see cref="KeySettings"/>), or -1.</summary>
    public int WaitingRow => _waitingRow;

    /// <summary>True while a key row waits for its key, and in the frame a key was taken for the panel: no other reading of keys should act on it.</summary>
    public bool TakesKeys => _waitingRow >= 0 || _keyFrame == Time.FrameCount;

    public PlayerSettings Values => _values;

    private KeyBindings Keys => _keys ??= KeyBindings.For(Host.Settings);

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        AudioController.Instance?.PlaySound(SoundName.Sound_Click, false);
        IsOpen = true;
        _waitingRow = -1;
        SetMessage(string.Empty);
        Refresh();
        panel?.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        _waitingRow = -1;
        panel?.SetActive(false);
    }

    /// <summary>Esc or the pad's Start while the panel is open: a waiting key row stops waiting, else the panel closes. False when it is not open.</summary>
    public bool Back()
    {
        if (!IsOpen)
        {
            return false;
        }

        if (_waitingRow >= 0)
        {
            CancelWaiting();
        }
        else
        {
            Close();
        }

        return true;
    }

    public void ToggleSound()
    {
        _values.SetSound(Host, !_values.SoundOn);
        Refresh();
    }

    public void ChangeVolume(int delta)
    {
        _values.SetVolume(Host, _values.VolumePercent + delta);
        Refresh();
    }

    public void ToggleVibration()
    {
        _values.SetVibration(Host, !_values.Vibration);
        Refresh();
    }

    public void ToggleFullscreen()
    {
        _values.SetFullscreen(Host, !Host.Backend.IsFullscreen);
        _fullscreenSeen = Host.Backend.IsFullscreen;
        Refresh();
    }

    /// <summary>The key row <paramref name="row"/> was pressed: it waits for the next key.</summary>
    public void WaitForKey(int row)
    {
        if (row < 0 || row >= KeySettings.Length)
        {
            return;
        }

        _waitingRow = row;
        SetMessage(string.Empty);
        Refresh();
    }

    public void AskReset()
    {
        var dialog = ConfirmDialog.HasInstance ? ConfirmDialog.Instance : null;
        if (dialog == null)
        {
            Log.Warning("There is no dialog to ask whether to reset the progress; it is left as it is.");
            return;
        }

        dialog.Ask(ResetQuestion, ResetProgress);
    }

    /// <summary>Starts the saved progress over and goes back to level 1, closing the panel and any pause.</summary>
    public void ResetProgress()
    {
        var db = DBController.HasInstance ? DBController.Instance : null;
        if (db == null)
        {
            Log.Error("The progress cannot be reset: there is no saved progress to reset.");
            return;
        }

        int levelScene = db.ResetProgress();
        Close();
        if (PauseController.HasInstance)
        {
            PauseController.Instance!.Resume();
        }

        CloseScreens();
        string sceneName = SceneNames.MapLevel(levelScene);
        var fade = FadeImageController.HasInstance ? FadeImageController.Instance : null;
        if (fade == null)
        {
            SceneManager.LoadScene(sceneName);
            return;
        }

        fade.Show(() => SceneManager.LoadScene(sceneName));
    }

    protected override void CustomAwake()
    {
        _values = PlayerSettings.Read(Host.Settings);
        _values.ApplyTo(Host);
        _fullscreenSeen = Host.Backend.IsFullscreen;
        IsOpen = false;
        panel?.SetActive(false);
        doneButton?.OnClick.AddListener(Close);
        soundButton?.OnClick.AddListener(ToggleSound);
        volumeDownButton?.OnClick.AddListener(() => ChangeVolume(-VolumeStep));
        volumeUpButton?.OnClick.AddListener(() => ChangeVolume(VolumeStep));
        vibrationButton?.OnClick.AddListener(ToggleVibration);
        fullscreenButton?.OnClick.AddListener(ToggleFullscreen);
        resetButton?.OnClick.AddListener(AskReset);
        for (int i = 0; i < keyButtons.Length; i++)
        {
            int row = i;
            keyButtons[i]?.OnClick.AddListener(() => WaitForKey(row));
        }
    }

    protected override void Update()
    {
        NoticeScreenMode();
        if (_waitingRow < 0)
        {
            return;
        }

        Key pressed = PressedKey();
        if (pressed == Key.None)
        {
            return;
        }

        _keyFrame = Time.FrameCount;
        if (pressed == Key.Escape)
        {
            CancelWaiting();
            return;
        }

        if (!KeyBindings.CanBind(pressed))
        {
            // Refused: the row keeps waiting for another key.
            SetMessage(string.Format(CultureInfo.InvariantCulture, "{0} cannot be bound", pressed));
            return;
        }

        Bind(KeySettings[_waitingRow], pressed);
        _waitingRow = -1;
        SetMessage(string.Empty);
        Refresh();
    }

    private void Bind(string setting, Key key)
    {
        var keys = Keys;
        if (!keys.Rebind(setting, key))
        {
            SetMessage(string.Format(CultureInfo.InvariantCulture, "{0} cannot be bound", key));
            return;
        }

        // A rebind may take the key from another action, so all three are saved together.
        PlayerSettings.Save(
            Host,
            new KeyValuePair<string, Engine.Storage.SettingValue>(KeyBindings.SteerLeftSetting, KeyBindings.Text(keys.SteerLeft)),
            new KeyValuePair<string, Engine.Storage.SettingValue>(KeyBindings.SteerRightSetting, KeyBindings.Text(keys.SteerRight)),
            new KeyValuePair<string, Engine.Storage.SettingValue>(KeyBindings.PauseSetting, KeyBindings.Text(keys.Pause)));
    }

    /// <summary>
    /// Full screen switched by the window's own shortcut (F11, Alt+Enter) is remembered too, so
    /// the next start opens the way the player last left it.
    /// </summary>
    private void NoticeScreenMode()
    {
        bool fullscreen = Host.Backend.IsFullscreen;
        if (fullscreen == _fullscreenSeen)
        {
            return;
        }

        _fullscreenSeen = fullscreen;
        if (_values.Fullscreen != fullscreen)
        {
            _values.RememberFullscreen(Host, fullscreen);
        }

        if (IsOpen)
        {
            Refresh();
        }
    }

    private void CancelWaiting()
    {
        _waitingRow = -1;
        _keyFrame = Time.FrameCount;
        SetMessage(string.Empty);
        Refresh();
    }

    private Key PressedKey()
    {
        for (int i = 1; i < RawInput.KeyCount; i++)
        {
            if (Input.GetKeyDown((Key)i))
            {
                return (Key)i;
            }
        }

        return Key.None;
    }

    private void CloseScreens()
    {
        var ui = FindObjectOfType<UIController>();
        if (ui == null)
        {
            return;
        }

        if (ui.mainScreen != null && ui.mainScreen.IsOpen)
        {
            ui.mainScreen.Close(null);
        }

        if (ui.completeScreenController != null && ui.completeScreenController.IsOpen)
        {
            ui.completeScreenController.Close();
        }

        if (ui.failScreenController != null && ui.failScreenController.IsOpen)
        {
            ui.failScreenController.Close(null);
        }

        if (ui.playScreenController != null && ui.playScreenController.GameObject.ActiveSelf)
        {
            ui.playScreenController.Close();
        }
    }

    private void SetMessage(string text)
    {
        if (messageText != null)
        {
            messageText.Value = text;
        }
    }

    private void Refresh()
    {
        SetText(soundText, _values.SoundOn ? "ON" : "OFF");
        SetText(volumeText, string.Format(CultureInfo.InvariantCulture, "{0}%", _values.VolumePercent));
        if (volumeFill != null)
        {
            volumeFill.FillAmount = _values.VolumePercent / 100f;
        }

        SetText(vibrationText, _values.Vibration ? "ON" : "OFF");
        SetText(fullscreenText, Host.Backend.IsFullscreen ? "ON" : "OFF");
        var keys = Keys;
        SetText(keyTexts[0], _waitingRow == 0 ? WaitingText : KeyNames(keys.SteerLeft));
        SetText(keyTexts[1], _waitingRow == 1 ? WaitingText : KeyNames(keys.SteerRight));
        SetText(keyTexts[2], _waitingRow == 2 ? WaitingText : KeyNames(keys.Pause));
    }

    private static string KeyNames(Key[] keys) => string.Join(", ", keys).ToUpperInvariant();

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
