using System.Numerics;

namespace TubeDive.Engine.Input;

/// <summary>
/// The pointer, keyboard and gamepad as the game reads them during one frame. Filled once at the
/// start of the frame, so every component sees the same state.
/// <para>
/// While a text field has the keyboard the keys belong to it: <see cref="GetKey"/>,
/// <see cref="GetKeyDown"/> and <see cref="GetKeyUp"/> report every key as up, so no shortcut
/// acts on what the player types (a space, a Backspace, a letter). This holds for the whole of
/// any frame in which a field had the focus, so the Enter or Esc that ends the typing does not
/// act in the game as well. The pointer is never held back, and the window's own keys (full
/// screen) are taken by the backend before the game sees anything.
/// </para>
/// </summary>
public sealed class InputState
{
    private readonly RawInput _frame = new();
    private bool _textFocused;
    private bool _keysTaken;
    private bool _padWasConnected;
    private bool _padUnplugged;

    /// <summary>Whether more than one finger may act at once. The game keeps a single pointer either way.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Pointer position in pixels (x right, y up, origin bottom-left), z = 0.</summary>
    public Vector3 MousePosition => new(_frame.PointerPosition, 0f);

    /// <summary>Whether pointer button <paramref name="button"/> is held (only button 0 exists).</summary>
    public bool GetMouseButton(int button) => button == 0 && _frame.PointerHeld;

    /// <summary>Whether pointer button <paramref name="button"/> went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && _frame.PointerPressed;

    /// <summary>Whether pointer button <paramref name="button"/> went up this frame.</summary>
    public bool GetMouseButtonUp(int button) => button == 0 && _frame.PointerReleased;

    /// <summary>True when a text field has had the keyboard during this frame: the key reads below then report nothing.</summary>
    public bool IsKeyboardTakenByText => _keysTaken;

    public bool GetKey(Key key) => !_keysTaken && _frame.IsKeyHeld(key);

    public bool GetKeyDown(Key key) => !_keysTaken && _frame.IsKeyPressed(key);

    public bool GetKeyUp(Key key) => !_keysTaken && _frame.IsKeyReleased(key);

    /// <summary>Whether a gamepad is plugged in.</summary>
    public bool IsPadConnected => _frame.PadConnected;

    /// <summary>True on the frame the gamepad that was plugged in went away.</summary>
    public bool PadUnpluggedThisFrame => _padUnplugged;

    /// <summary>The pad's left stick across, −1 to 1 (0 in its dead zone or without a pad).</summary>
    public float PadStickX => _keysTaken ? 0f : _frame.PadStickX;

    /// <summary>Whether a pad button is held; like the keys, nothing while a text field has the keyboard.</summary>
    public bool GetPadButton(PadButton button) => !_keysTaken && _frame.IsPadButtonHeld(button);

    public bool GetPadButtonDown(PadButton button) => !_keysTaken && _frame.IsPadButtonPressed(button);

    /// <summary>Text typed this frame.</summary>
    public string InputString => _frame.TypedText.Length == 0 ? string.Empty : _frame.TypedText.ToString();

    /// <summary>The key as the window gave it, for the focused text field.</summary>
    internal bool GetKeyDownForText(Key key) => _frame.IsKeyPressed(key);

    /// <summary>Whether a text field has the keyboard now; set by the UI when the focus moves.</summary>
    internal void SetTextFocus(bool focused)
    {
        _textFocused = focused;
        _keysTaken |= focused;
    }

    internal void BeginFrame(IInputSource source)
    {
        _keysTaken = _textFocused;
        _frame.ClearEdges();
        source.Poll(_frame);
        _padUnplugged = _padWasConnected && !_frame.PadConnected;
        _padWasConnected = _frame.PadConnected;
    }
}
