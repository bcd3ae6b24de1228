using System.Numerics;

namespace TubeDive.Engine.Input;

/// <summary>
/// What a backend saw of the player's hands during one frame: the single pointer (mouse or
/// first touch) and the keyboard. Press and release edges are counted separately from the
/// held state so that a press and release inside one frame is not lost.
/// </summary>
public sealed class RawInput
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysPressed = new bool[KeyCount];
    private readonly bool[] _keysReleased = new bool[KeyCount];

    /// <summary>Pointer position in pixels, x to the right, y up, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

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
        other.TypedText.Clear();
        other.TypedText.Append(TypedText);
    }
}
