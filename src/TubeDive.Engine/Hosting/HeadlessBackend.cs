using TubeDive.Engine.Audio;
using TubeDive.Engine.Input;

namespace TubeDive.Engine.Hosting;

/// <summary>
/// A backend without a window: a fixed screen size (1080×1920 unless set), input scripted by
/// the test or the bot, a count of the frames it was asked to draw, a recording audio device and
/// a record of the vibrations and full-screen switches asked for.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(int screenWidth = 1080, int screenHeight = 1920)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>The script the next frames read their input from.</summary>
    public ScriptedInput Script { get; } = new();

    public IInputSource Input => Script;

    /// <summary>Whether the (imaginary) window has focus; a test switches it off to play a lost focus.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>
    /// Whether to play as if a window showed the frames (a test of what only a watched game
    /// does); false unless set, as in every headless run.
    /// </summary>
    public bool ShowsFrames { get; set; }

    /// <summary>How many frames were rendered.</summary>
    public int RenderedFrames { get; private set; }

    public void Render(GameHost host) => RenderedFrames++;

    /// <summary>The device that records every sound played.</summary>
    public HeadlessAudioDevice Audio { get; } = new();

    IAudioDevice IBackend.Audio => Audio;

    /// <summary>How many vibrations reached the backend.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>Seconds of vibration asked for in all.</summary>
    public float VibrationSeconds { get; private set; }

    public void Vibrate(float seconds)
    {
        VibrationCount++;
        VibrationSeconds += seconds;
    }

    /// <summary>The state the last full-screen request asked for (false until one).</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>How many times the game asked to fill the screen or go back to a window.</summary>
    public int FullscreenRequests { get; private set; }

    public void SetFullscreen(bool fullscreen)
    {
        FullscreenRequests++;
        IsFullscreen = fullscreen;
    }
}
