namespace TubeDive.Engine.Desktop;

/// <summary>
/// Watches for F11 and Alt+Enter, the full-screen toggles. The Enter of an Alt+Enter belongs
/// to the window, not the game: it stays hidden from its press until the frame of its release.
/// </summary>
public sealed class FullscreenShortcut
{
    private bool _enterTaken;

    /// <summary>Whether the game must not see Enter this frame (set by <see cref="Update"/>).</summary>
    public bool HidesEnter { get; private set; }

    /// <summary>Reads this frame's keys; true when full screen should be toggled.</summary>
    public bool Update(bool altHeld, bool enterHeld, bool enterPressed, bool f11Pressed)
    {
        bool toggle = f11Pressed;
        if (enterPressed && altHeld)
        {
            toggle = true;
            _enterTaken = true;
        }

        HidesEnter = _enterTaken;
        if (_enterTaken && !enterHeld && !enterPressed)
        {
            // This is the release frame: hide its edge, then give Enter back.
            _enterTaken = false;
        }

        return toggle;
    }
}
