using TubeDive.Engine.Hosting;
using TubeDive.Engine.Storage;

namespace TubeDive.Game.UI;

/// <summary>
/// The player's own settings — sound on/off and its volume, gamepad vibration, full screen —
/// read from <c>settings.json</c> (an environment variable still overrides each), applied to the
/// host and, when changed, saved back at once. A value that cannot be saved is kept for this
/// run (the settings file logs why).
/// </summary>
public sealed class PlayerSettings
{
    public const string SoundSetting = "sound";
    public const string VolumeSetting = "sound_volume";
    public const string VibrationSetting = "vibration";
    public const string FullscreenSetting = "fullscreen";

    public bool SoundOn { get; private set; } = true;

    /// <summary>0 to 100.</summary>
    public int VolumePercent { get; private set; } = 100;

    public bool Vibration { get; private set; } = true;

    /// <summary>Whether the settings ask for full screen (null when they do not say).</summary>
    public bool? Fullscreen { get; private set; }

    /// <summary>The values in <paramref name="settings"/>; a bad one is reported there and its default used.</summary>
    public static PlayerSettings Read(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new PlayerSettings
        {
            SoundOn = settings.GetBool(SoundSetting, true),
            VolumePercent = settings.GetInt(VolumeSetting, 100, 0, 100),
            Vibration = settings.GetBool(VibrationSetting, true),
            Fullscreen = settings[FullscreenSetting] == null ? null : settings.GetBool(FullscreenSetting, false),
        };
    }

    /// <summary>Puts every value into effect: the mixer, the vibration switch and, when the settings name it, the screen mode.</summary>
    public void ApplyTo(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.AudioMix.SoundOn = SoundOn;
        host.AudioMix.Volume = VolumePercent / 100f;
        host.Device.VibrationEnabled = Vibration;
        if (Fullscreen is bool fullscreen && fullscreen != host.Backend.IsFullscreen)
        {
            host.Backend.SetFullscreen(fullscreen);
        }
    }

    public void SetSound(GameHost host, bool on)
    {
        SoundOn = on;
        host.AudioMix.SoundOn = on;
        Save(host, SoundSetting, on);
    }

    public void SetVolume(GameHost host, int percent)
    {
        VolumePercent = Math.Clamp(percent, 0, 100);
        host.AudioMix.Volume = VolumePercent / 100f;
        Save(host, VolumeSetting, VolumePercent);
    }

    public void SetVibration(GameHost host, bool on)
    {
        Vibration = on;
        host.Device.VibrationEnabled = on;
        Save(host, VibrationSetting, on);
    }

    public void SetFullscreen(GameHost host, bool on)
    {
        Fullscreen = on;
        host.Backend.SetFullscreen(on);
        Save(host, FullscreenSetting, on);
    }

    /// <summary>Saves the screen mode the window was switched to by other means (its own shortcut), without asking the backend again.</summary>
    public void RememberFullscreen(GameHost host, bool fullscreen)
    {
        Fullscreen = fullscreen;
        Save(host, FullscreenSetting, fullscreen);
    }

    /// <summary>Takes the values into this run's settings and writes them to <c>settings.json</c> in one step.</summary>
    public static bool Save(GameHost host, params KeyValuePair<string, SettingValue>[] values)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var (name, value) in values)
        {
            host.Settings.Remember(name, value);
        }

        return GameSettings.SaveValues(host.DataDirectory, values);
    }

    private static void Save(GameHost host, string name, SettingValue value) =>
        Save(host, new KeyValuePair<string, SettingValue>(name, value));
}
