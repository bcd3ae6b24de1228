using System.Numerics;
using TubeDive.Engine.Input;

namespace TubeDive.Game.Bot;

/// <summary>
/// The bot's one finger on the screen: pressed, dragged and lifted through the scripted input
/// only. A drag moves the character's goal by the finger's travel since the press, so the finger
/// remembers where it went down and what x the character had then.
/// </summary>
internal sealed class BotPointer
{
    private readonly ScriptedInput _input;
    private float _anchorPointerX;
    private float _anchorWorldX;
    private float _pointerY;

    public BotPointer(ScriptedInput input) => _input = input;

    /// <summary>The finger is on the screen.</summary>
    public bool Holding { get; private set; }

    /// <summary>Pressed, and the game has not yet had a frame to see it.</summary>
    public bool PressPending { get; set; }

    /// <summary>Game time of the last press.</summary>
    public float PressedAt { get; private set; }

    /// <summary>The height on the screen the finger was last pressed at.</summary>
    public float PointerY => _pointerY;

    public void Press(Vector2 at, float worldX, float now)
    {
        _input.PointerDown(at);
        Holding = true;
        PressPending = true;
        PressedAt = now;
        _anchorPointerX = at.X;
        _anchorWorldX = worldX;
        _pointerY = at.Y;
    }

    public void Release()
    {
        if (Holding)
        {
            _input.PointerUp();
        }

        Holding = false;
        PressPending = false;
    }

    /// <summary>A quick press and release at <paramref name="at"/>, lifting the finger first.</summary>
    public void Click(Vector2 at)
    {
        Release();
        _input.Click(at);
    }

    /// <summary>
    /// Drags so that the character's goal becomes <paramref name="worldX"/>, on a screen
    /// <paramref name="width"/> pixels wide spanning <paramref name="worldSpan"/> world units.
    /// False, and the finger lifted, when that would take it off the screen.
    /// </summary>
    public bool DragTo(float worldX, float width, float worldSpan)
    {
        float pointerX = _anchorPointerX + ((worldX - _anchorWorldX) * width / worldSpan);
        if (pointerX < 1f || pointerX > width - 1f)
        {
            Release();
            return false;
        }

        _input.PointerMove(new Vector2(pointerX, _pointerY));
        return true;
    }
}
