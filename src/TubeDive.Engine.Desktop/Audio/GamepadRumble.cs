using Raylib_cs;

namespace TubeDive.Engine.Desktop.Audio;

/// <summary>
/// Vibration for the desktop: the first gamepad's motors when one is plugged in. Without a
/// gamepad a request does nothing (a mouse and keyboard have nothing to shake), and on builds
/// of the window library whose platform has no rumble the library itself ignores it.
/// </summary>
public static class GamepadRumble
{
    /// <summary>Motor strength for a vibration request, 0 to 1.</summary>
    public const float Strength = 0.8f;

    /// <summary>Shakes the first gamepad for <paramref name="seconds"/>; false when there is none.</summary>
    public static bool Vibrate(float seconds)
    {
        if (!(seconds > 0f) || !Raylib.IsWindowReady() || !Raylib.IsGamepadAvailable(0))
        {
            return false;
        }

        Raylib.SetGamepadVibration(0, Strength, Strength, Math.Min(seconds, 10f));
        return true;
    }
}
