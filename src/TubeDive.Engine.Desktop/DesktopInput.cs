using System.Numerics;
using System.Text;
using Raylib_cs;
using TubeDive.Engine.Input;

namespace TubeDive.Engine.Desktop;

/// <summary>
/// Reads the window's mouse, touch, keyboard and first gamepad once per frame. The mouse and the first touch
/// point drive the single pointer, reported in game-area pixels with y up. Typed text is the
/// window's characters in order, plus a tab for each press (or repeat) of Tab, which the
/// window does not type, and the clipboard's text on Ctrl+V or Shift+Insert: a paste arrives
/// as typing, and a text field decides what it keeps.
/// </summary>
internal sealed class DesktopInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly DesktopBackend _backend;
    private readonly FullscreenShortcut _fullscreen = new();
    private bool _pointerWasHeld;

    public DesktopInput(DesktopBackend backend) => _backend = backend;

    /// <summary>When set, the game's pointer and keys come from here; the window only keeps its full-screen keys.</summary>
    public ScriptedInput? Script { get; set; }

    public void Poll(RawInput frame)
    {
        _backend.RefreshLayout();
        if (Script != null)
        {
            PollFullscreen();
            Script.Poll(frame);
            return;
        }

        PollPointer(frame);
        PollKeys(frame);
        PollPad(frame);
        PollText(frame.TypedText);
    }

    /// <summary>The first gamepad the system lists; a pad plugged in mid-game is read from its first frame.</summary>
    private static void PollPad(RawInput frame)
    {
        const int pad = 0;
        bool connected = Raylib.IsGamepadAvailable(pad);
        frame.PadConnected = connected;
        frame.PadStickX = connected ? PadStick.Shape(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)) : 0f;
        SetPadButton(frame, connected, PadButton.South, GamepadButton.RightFaceDown);
        SetPadButton(frame, connected, PadButton.Start, GamepadButton.MiddleRight);
        SetPadButton(frame, connected, PadButton.DpadLeft, GamepadButton.LeftFaceLeft);
        SetPadButton(frame, connected, PadButton.DpadRight, GamepadButton.LeftFaceRight);
    }

    private static void SetPadButton(RawInput frame, bool connected, PadButton button, GamepadButton windowButton) =>
        frame.SetPadButton(
            button,
            connected && Raylib.IsGamepadButtonDown(0, windowButton),
            connected && Raylib.IsGamepadButtonPressed(0, windowButton));

    private void PollPointer(RawInput frame)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        Vector2 windowPoint = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);

        frame.PointerPosition = _backend.Layout.WindowToGame(windowPoint);
        frame.PointerHeld = held;
        frame.PointerPressed = held && !_pointerWasHeld;
        frame.PointerReleased = !held && _pointerWasHeld;
        _pointerWasHeld = held;
    }

    private void PollFullscreen()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool toggle = _fullscreen.Update(
            alt,
            Raylib.IsKeyDown(KeyboardKey.Enter),
            Raylib.IsKeyPressed(KeyboardKey.Enter),
            Raylib.IsKeyPressed(KeyboardKey.F11));
        if (toggle)
        {
            _backend.ToggleFullscreen();
        }
    }

    private void PollKeys(RawInput frame)
    {
        PollFullscreen();
        for (int i = 0; i < AllKeys.Length; i++)
        {
            Key key = AllKeys[i];
            KeyboardKey windowKey = KeyMap.ToWindowKey(key);
            if (windowKey == KeyboardKey.Null || (key == Key.Enter && _fullscreen.HidesEnter))
            {
                frame.SetKey(key, false, false, false);
                continue;
            }

            frame.SetKey(key, Raylib.IsKeyDown(windowKey), Raylib.IsKeyPressed(windowKey), Raylib.IsKeyReleased(windowKey));
        }
    }

    private static void PollText(StringBuilder typed)
    {
        Span<char> units = stackalloc char[2];
        for (int codePoint = Raylib.GetCharPressed(); codePoint > 0; codePoint = Raylib.GetCharPressed())
        {
            if (!Rune.TryCreate(codePoint, out Rune rune) || Rune.IsControl(rune))
            {
                continue;
            }

            int length = rune.EncodeToUtf16(units);
            typed.Append(units[..length]);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab))
        {
            typed.Append('\t');
        }

        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if ((control && Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib.IsKeyPressed(KeyboardKey.Insert)))
        {
            typed.Append(ClipboardText());
        }
    }

    private static unsafe string ClipboardText()
    {
        sbyte* text = Raylib.GetClipboardText();
        return text == null ? string.Empty : new string(text, 0, StrLen(text), Encoding.UTF8);
    }

    private static unsafe int StrLen(sbyte* text)
    {
        int length = 0;
        while (text[length] != 0)
        {
            length++;
        }

        return length;
    }
}
