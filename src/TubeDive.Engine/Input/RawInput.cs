using System.Numerics;

namespace TubeDive.Engine.Input;

/// <summary>
/// What a backend saw of the player's hands during one frame: the single pointer (mouse or
/// first touch), the keyboard and the first gamepad. Press and release edges are counted separately from the
/// held state so that a press and release inside one frame is not lost.
/// </summary>
public sealed class RawInput
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysPressed = new bool[KeyCount];
    private readonly bool[] _keysReleased = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padPressed = new bool[PadButtonCount];

    /// <summary>Pointer position in pixels, x to the right, y up, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    /// <summary>Whether a gamepad is plugged in (the first one the system lists).</summary>
    public bool PadConnected { get; set; }

    /// <summary>The pad's left stick across, −1 (left) to 1 (right), 0 inside its dead zone.</summary>
    public float PadStickX { get; set; }

    public bool IsPadButtonHeld(PadButton button) => _padHeld[(int)button];

    public bool IsPadButtonPressed(PadButton button) => _padPressed[(int)button];

    public void SetPadButton(PadButton button, bool held, bool pressed)
    {
        _padHeld[(int)button] = held;
        _padPressed[(int)button] = pressed;
    }

    /// <summary>Characters typed this frame (for text fields), in order.</summary>
    public System.Text.StringBuilder TypedText { get; } = new();

    public bool IsKeyHeld(Key key) => _keysHeld[(int)key];

    public bool IsKeyPressed(Key key) => _keysPressed[(int)key];

    public bool IsKeyReleased(Key key) => _keysReleased[(int)key];

    public void SetKey(Key key, bool held, bool pressed, bool released)
    {
        _keysHeld[(int)key] = held;
        _keysPressed[(int)key] = pressed;
        _keysReleased[(int)key] = released;
    }

    /// <summary>Clears the edges and typed text, keeping what is held.</summary>
    public void ClearEdges()
    {
        PointerPressed = false;
        PointerReleased = false;
        Array.Clear(_keysPressed);
        Array.Clear(_keysReleased);
        Array.Clear(_padPressed);
        TypedText.Clear();
    }

    public void CopyTo(RawInput other)
    {
        other.PointerPosition = PointerPosition;
        other.PointerHeld = PointerHeld;
        other.PointerPressed = PointerPressed;
        other.PointerReleased = PointerReleased;
        Array.Copy(_keysHeld, other._keysHeld, KeyCount);
        Array.Copy(_keysPressed, other._keysPressed, KeyCount);
        Array.Copy(_keysReleased, other._keysReleased, KeyCount);
        other.PadConnected = PadConnected;
        other.PadStickX = PadStickX;
        Array.Copy(_padHeld, other._padHeld, PadButtonCount);
        Array.Copy(_padPressed, other._padPressed, PadButtonCount);
        other.TypedText.Clear();
        other.TypedText.Append(TypedText);
    }
}
