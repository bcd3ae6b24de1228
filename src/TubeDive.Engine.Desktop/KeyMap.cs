/*
 * Translates the engine's keys to the window library's through a table filled once by the static
 * initializer, so a later lookup is only a bounds check and an array read.
 */
using Raylib_cs;
using TubeDive.Engine.Input;

namespace TubeDive.Engine.Desktop;

/// <summary>Which window key stands for each of the game's keys.</summary>
public static class KeyMap
{
    private static readonly KeyboardKey[] ByKey = BuildTable();

    /// <summary>The window key for <paramref name="key"/>; <see cref="KeyboardKey.Null"/> for <see cref="Key.None"/>.</summary>
    public static KeyboardKey ToWindowKey(Key key) =>
        (uint)key < (uint)ByKey.Length ? ByKey[(int)key] : KeyboardKey.Null;

    private static KeyboardKey[] BuildTable()
    {
        // RawInput.KeyCount must be greater than every Key value: one beyond it would throw in the
        // loop below, and inside the static initializer that makes the whole class unusable.
        var table = new KeyboardKey[RawInput.KeyCount];
        foreach (Key key in Enum.GetValues<Key>())
        {
            table[(int)key] = Map(key);
        }

        return table;
    }

    /// <summary>
    /// The range arms need both enums to number letters, digits and function keys consecutively:
    /// Key.C is Key.A + 2, so it gives KeyboardKey.A + 2, KeyboardKey.C.
    /// </summary>
    private static KeyboardKey Map(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Delete => KeyboardKey.Delete,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };
}
