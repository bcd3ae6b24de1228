using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Player;
using TubeDive.Game.Utils;

namespace TubeDive.Game.Flow;

/// <summary>
/// The desktop pause: Esc (or the key bound to pause, or the pad's Start), the window losing
/// focus or the gamepad being unplugged stops game time under a small overlay with Resume and
/// Quit; the same key or button again (or Resume) carries on where the game stopped.
/// Not offered on the loading screen.
/// </summary>
public sealed class PauseController : Singleton<PauseController>
{
    /// <summary>The overlay shown while paused, set by the scene builder.</summary>
    public GameObject? overlay;

    public Button? resumeButton;

    public Button? quitButton;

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
        quitButton?.OnClick.AddListener(Host.Quit);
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
        if (KeyBindings.WasPressed(Input, keys.Pause) || Input.GetPadButtonDown(PadButton.Start))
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
}
