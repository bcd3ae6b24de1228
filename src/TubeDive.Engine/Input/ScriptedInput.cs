using System.Numerics;

namespace TubeDive.Engine.Input;

/// <summary>
/// Input for headless runs: a test (or the bot) presses, drags and releases the pointer and
/// keys between frames; each change is seen by the next frame, edges exactly once.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly RawInput _pending = new();

    public Vector2 PointerPosition => _pending.PointerPosition;

    public bool PointerHeld => _pending.PointerHeld;

    public void PointerDown(Vector2 position)
    {
        _pending.PointerPosition = position;
        if (!_pending.PointerHeld)
        {
            _pending.PointerHeld = true;
            _pending.PointerPressed = true;
        }
    }

    public void PointerMove(Vector2 position) => _pending.PointerPosition = position;

    public void PointerUp()
    {
        if (_pending.PointerHeld)
        {
            _pending.PointerHeld = false;
            _pending.PointerReleased = true;
        }
    }

    /// <summary>A press and release seen in the same frame (a quick click).</summary>
    public void Click(Vector2 position)
    {
        _pending.PointerPosition = position;
        _pending.PointerPressed = true;
        _pending.PointerReleased = true;
    }

    public void KeyDown(Key key)
    {
        if (!_pending.IsKeyHeld(key))
        {
            _pending.SetKey(key, true, true, _pending.IsKeyReleased(key));
        }
    }

    public void KeyUp(Key key)
    {
        if (_pending.IsKeyHeld(key))
        {
            _pending.SetKey(key, false, _pending.IsKeyPressed(key), true);
        }
    }

    /// <summary>Down and up in one frame.</summary>
    public void TapKey(Key key) => _pending.SetKey(key, false, true, true);

    public void Type(string text) => _pending.TypedText.Append(text);

    /// <summary>Plugs a gamepad in (true) or pulls it out (false, its stick and buttons let go).</summary>
    public void PlugPad(bool connected)
    {
        _pending.PadConnected = connected;
        if (!connected)
        {
            _pending.PadStickX = 0f;
            foreach (PadButton button in Enum.GetValues<PadButton>())
            {
                _pending.SetPadButton(button, false, false);
            }
        }
    }

    /// <summary>Holds the left stick across at <paramref name="x"/> (−1 to 1).</summary>
    public void PadStick(float x) => _pending.PadStickX = Math.Clamp(x, -1f, 1f);

    public void PadButtonDown(PadButton button)
    {
        if (!_pending.IsPadButtonHeld(button))
        {
            _pending.SetPadButton(button, true, true);
        }
    }

    public void PadButtonUp(PadButton button) => _pending.SetPadButton(button, false, _pending.IsPadButtonPressed(button));

    /// <summary>Down and up in one frame.</summary>
    public void TapPadButton(PadButton button) => _pending.SetPadButton(button, false, true);

    public void Poll(RawInput frame)
    {
        _pending.CopyTo(frame);
        _pending.ClearEdges();
    }
}
