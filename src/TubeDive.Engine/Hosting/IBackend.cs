using TubeDive.Engine.Audio;
using TubeDive.Engine.Input;

namespace TubeDive.Engine.Hosting;

/// <summary>What the host needs from the outside world: a screen, input and somewhere to draw.</summary>
public interface IBackend
{
    /// <summary>Width of the drawable area in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Height of the drawable area in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Where each frame's pointer and keyboard state come from.</summary>
    IInputSource Input { get; }

    /// <summary>Draws the host's current state (called once per frame, after the late updates).</summary>
    void Render(GameHost host);

    /// <summary>Where sounds play. A backend without sound keeps this default: a device that plays nothing.</summary>
    IAudioDevice Audio => SilentAudioDevice.Instance;

    /// <summary>
    /// Whether someone watches the frames (a window). Headless runs keep this default: work
    /// done only for the eye (a loading screen's shortest showing, a fade) is skipped there, so
    /// a play takes the same frames whatever machine runs it.
    /// </summary>
    bool ShowsFrames => false;

    /// <summary>
    /// Whether the backend is still doing one-time work of its own for what comes next (a
    /// window compiles the game's code in the background while the loading screen shows); a
    /// loading screen may wait a bounded time for it. Headless there is none.
    /// </summary>
    bool IsPreparing => false;

    /// <summary>Whether the game's window has the player's attention; a game pauses when it loses it.</summary>
    bool IsFocused => true;

    /// <summary>Shakes the device for <paramref name="seconds"/>. A backend that cannot keeps this default, which does nothing.</summary>
    void Vibrate(float seconds)
    {
    }

    /// <summary>Whether the game fills the screen; a backend without a window keeps this default, false.</summary>
    bool IsFullscreen => false;

    /// <summary>
    /// Asks for the game to fill the screen, or to go back to its window. A backend without a
    /// window keeps this default, which does nothing; a windowed one may act at its next frame.
    /// </summary>
    void SetFullscreen(bool fullscreen)
    {
    }
}
