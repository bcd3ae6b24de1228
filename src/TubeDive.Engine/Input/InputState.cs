using System.Numerics;

namespace TubeDive.Engine.Input;

/// <summary>
/// The pointer and keyboard as the game reads them during one frame. Filled once at the
/// start of the frame, so every component sees the same state.
/// </summary>
public sealed class InputState
{
    private readonly RawInput _frame = new();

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

    public bool GetKey(Key key) => _frame.IsKeyHeld(key);

    public bool GetKeyDown(Key key) => _frame.IsKeyPressed(key);

    public bool GetKeyUp(Key key) => _frame.IsKeyReleased(key);

    /// <summary>Text typed this frame.</summary>
    public string InputString => _frame.TypedText.Length == 0 ? string.Empty : _frame.TypedText.ToString();

    internal void BeginFrame(IInputSource source)
    {
        _frame.ClearEdges();
        source.Poll(_frame);
    }
}
