/*
 * Checks how the player's settings are parsed from text values and how they then reach the host.
 * The first test reads a dictionary and compares the results and the number of warnings logged;
 * the second applies the settings to a test host and looks at its mixer, device and backend.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.UI;

namespace TubeDive.Game.Tests.UI;

public sealed class PlayerSettingsTests
{
    /// <summary>
    /// A null leaves the name out. Volume takes 0 to 100, so 101 and -5 each warn and give 100. An
    /// unreadable full-screen value gives false with a warning, while a missing one stays null
    /// without any.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, true, 100, true, null, 0)]
    [InlineData("false", "40", "0", "true", false, 40, false, true, 0)]
    [InlineData("1", "0", "TRUE", "False", true, 0, true, false, 0)]
    [InlineData("off", "loud", "maybe", "yes", true, 100, true, false, 4)]
    [InlineData("true", "101", "true", null, true, 100, true, null, 1)]
    [InlineData("true", "-5", "true", null, true, 100, true, null, 1)]
    public void Values_are_read_as_written_and_a_bad_one_keeps_its_default_with_a_warning(
        string? sound, string? volume, string? vibration, string? fullscreen, bool soundOn, int percent, bool vibrates, bool? full, int warnings)
    {
        var values = new Dictionary<string, string>();
        Put(values, PlayerSettings.SoundSetting, sound);
        Put(values, PlayerSettings.VolumeSetting, volume);
        Put(values, PlayerSettings.VibrationSetting, vibration);
        Put(values, PlayerSettings.FullscreenSetting, fullscreen);
        // Capture has to begin before Read, which is where the warnings are logged.
        using var log = Log.Capture();

        var read = PlayerSettings.Read(GameSettings.FromValues(values));

        Assert.Equal((soundOn, percent, vibrates, full), (read.SoundOn, read.VolumePercent, read.Vibration, read.Fullscreen));
        Assert.Equal(warnings, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Applied_at_start_they_reach_the_mixer_the_vibration_switch_and_the_screen_and_a_window_left_alone_is_not_asked()
    {
        using var quiet = new GameTestHost(settings: GameSettings.FromValues(new Dictionary<string, string> { ["sound"] = "false", ["sound_volume"] = "30", ["vibration"] = "false" }));
        PlayerSettings.Read(quiet.Host.Settings).ApplyTo(quiet.Host);
        // The percentage becomes a fraction for the mixer: 30 gives 0.3.
        Assert.Equal((false, 0.3f, false), (quiet.Host.AudioMix.SoundOn, quiet.Host.AudioMix.Volume, quiet.Host.Device.VibrationEnabled));
        quiet.Host.Device.Vibrate();
        Assert.Equal(0, quiet.Backend.VibrationCount);

        // Nothing said about full screen: the backend is not asked to change anything.
        Assert.Equal(0, quiet.Backend.FullscreenRequests);
    }

    /// <summary>
    /// Skips a null, so the setting is absent rather than present and empty.
    /// </summary>
    private static void Put(Dictionary<string, string> values, string name, string? value)
    {
        if (value != null)
        {
            values[name] = value;
        }
    }
}
