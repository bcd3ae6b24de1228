/*
 * Checks how KeyBindings turns settings into keys for steering left, steering right and pausing,
 * and how those keys change at run time. Read builds bindings from a settings object, Rebind gives
 * an action a new key and reports whether it was accepted, and For hands out the bindings that
 * belong to a settings object. KeyBindings.Text renders an action's keys as comma-separated names,
 * which is the form the tests compare.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Storage;
using TubeDive.Game.Player;

namespace TubeDive.Game.Tests.Player;

public sealed class KeyBindingsTests
{
    /// <summary>
    /// A good value replaces the action's whole default list: names match in any case, spaces are
    /// trimmed and repeats dropped, so "j, H ,j" gives "J,H". A number, an unknown name, F11, a
    /// list with no names or a key another action holds, such as A for steering right, leaves the
    /// defaults and warns.
    /// </summary>
    public static TheoryData<string, string, string, string, string, bool> Cases() => new()
    {
        // setting, value → steer left, steer right, pause, warned
        { "none", "", "Left,A", "Right,D", "Escape", false },
        { "key_steer_left", "J", "J", "Right,D", "Escape", false },
        { "key_steer_left", "j, H ,j", "J,H", "Right,D", "Escape", false },
        { "key_pause", "P", "Left,A", "Right,D", "P", false },
        { "key_pause", "Banana", "Left,A", "Right,D", "Escape", true },
        { "key_pause", "3", "Left,A", "Right,D", "Escape", true },
        { "key_pause", "F11", "Left,A", "Right,D", "Escape", true },
        { "key_steer_right", " , ", "Left,A", "Right,D", "Escape", true },
        { "key_steer_right", "A", "Left,A", "Right,D", "Escape", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Settings_name_the_keys_and_a_value_that_cannot_work_keeps_the_defaults_with_a_warning(
        string setting, string value, string left, string right, string pause, bool warned)
    {
        var values = new Dictionary<string, string>();
        // The "none" row leaves the dictionary empty, so it tests an absent setting rather than an
        // empty value.
        if (setting != "none")
        {
            values[setting] = value;
        }

        // Capturing has to start before Read, since that is where the warning is logged.
        using var log = Log.Capture();
        var keys = KeyBindings.Read(GameSettings.FromValues(values));

        Assert.Equal((left, right, pause), (KeyBindings.Text(keys.SteerLeft), KeyBindings.Text(keys.SteerRight), KeyBindings.Text(keys.Pause)));
        Assert.Equal(warned, log.Messages(LogLevel.Warning).Any());
    }

    [Fact]
    public void Rebinding_moves_a_key_from_the_action_that_had_it()
    {
        var keys = KeyBindings.Read(GameSettings.FromValues(new Dictionary<string, string>()));

        // D replaces Escape for pause and is taken from steering right, which keeps its other key,
        // Right.
        Assert.True(keys.Rebind(KeyBindings.PauseSetting, Key.D));
        Assert.Equal("D", KeyBindings.Text(keys.Pause));
        Assert.Equal("Right", KeyBindings.Text(keys.SteerRight));

        // Left with no key, an action takes back its defaults that are still free.
        Assert.True(keys.Rebind(KeyBindings.SteerLeftSetting, Key.Right));
        Assert.Equal("Right", KeyBindings.Text(keys.SteerLeft));
        Assert.Equal("D", KeyBindings.Text(keys.SteerRight));
        Assert.Equal("D", KeyBindings.Text(keys.Pause));
    }

    [Fact]
    public void Rebinding_to_the_windows_own_keys_or_an_unknown_action_is_refused()
    {
        var keys = KeyBindings.Read(GameSettings.FromValues(new Dictionary<string, string>()));

        Assert.False(keys.Rebind(KeyBindings.PauseSetting, Key.F11));
        Assert.False(keys.Rebind(KeyBindings.PauseSetting, Key.None));
        Assert.False(keys.Rebind("key_jump", Key.J));
        // A refused call changes nothing, so pause still has its default.
        Assert.Equal("Escape", KeyBindings.Text(keys.Pause));
    }

    [Fact]
    public void One_game_shares_one_set_of_bindings()
    {
        var settings = GameSettings.FromValues(new Dictionary<string, string>());
        var first = KeyBindings.For(settings);
        first.Rebind(KeyBindings.PauseSetting, Key.P);

        // Bindings go with the settings object itself, not its contents: a second object with
        // equally empty values gets its own set.
        Assert.Same(first, KeyBindings.For(settings));
        Assert.NotSame(first, KeyBindings.For(GameSettings.FromValues(new Dictionary<string, string>())));
    }
}
