/*
 * Checks the mapping from the game's keys to the window library's: once over the whole enum for
 * gaps and clashes, and once against named pairs, because a mapping can be complete and unique yet
 * still swap two keys.
 */
using Raylib_cs;
using TubeDive.Engine.Desktop;
using TubeDive.Engine.Input;

namespace TubeDive.Desktop.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_game_key_has_its_own_window_key()
    {
        // Taken from the enum itself, so a key added without a mapping fails here; None is left
        // out because it must map to Null.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var windowKeys = keys.Select(KeyMap.ToWindowKey).ToArray();

        Assert.DoesNotContain(KeyboardKey.Null, windowKeys);
        Assert.Equal(keys.Length, windowKeys.Distinct().Count());
        Assert.Equal(KeyboardKey.Null, KeyMap.ToWindowKey(Key.None));
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Enter, KeyboardKey.Enter)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Backspace, KeyboardKey.Backspace)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    [InlineData(Key.Down, KeyboardKey.Down)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    [InlineData(Key.LeftControl, KeyboardKey.LeftControl)]
    public void Keys_map_to_the_key_of_the_same_name(Key key, KeyboardKey expected)
    {
        Assert.Equal(expected, KeyMap.ToWindowKey(key));
    }
}
