using System.Numerics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Player;

/// <summary>
/// The one way the player's finger reaches the game: while the gate is open it reads the single
/// pointer once per frame and hands a screen point and the matching world point (10 units in
/// front of the level camera) to its three listener slots.
/// </summary>
public sealed class InputHandler : Component
{
    /// <summary>Distance in front of the camera at which pointer positions become world points.</summary>
    public const float PointerDepth = 10f;

    /// <summary>Called once when the pointer goes down: (world point, screen point).</summary>
    public Action<Vector3, Vector3>? onDownOutput;

    /// <summary>Called every frame the pointer is held, the press frame included.</summary>
    public Action<Vector3, Vector3>? onDragOutput;

    /// <summary>Called once when the pointer is released.</summary>
    public Action? onUpOutput;

    /// <summary>The level camera, set by the scene builder.</summary>
    public Camera? camera;

    /// <summary>How fast a held arrow key slides the virtual finger, in screen widths per second.</summary>
    public float arrowKeySpeed = 0.6f;

    private KeyBindings? _keys;

    private bool isStarting;

    // The Left/Right arrow keys act as a finger held down and moved at a steady speed.
    private bool _keyFinger;
    private float _keyFingerX;

    /// <summary>The gate: while false the pointer is not read and no listener is called.</summary>
    public bool IsStarting
    {
        get => isStarting;
        set => isStarting = value;
    }

    protected override void Awake()
    {
        Input.MultiTouchEnabled = false;
        _keys = KeyBindings.For(Host.Settings);
    }

    protected override void Update()
    {
        if (!isStarting)
        {
            return;
        }

        var input = Input;
        bool pointerActive = input.GetMouseButton(0) || input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0);
        if (!pointerActive)
        {
            SteerWithArrowKeys();
            return;
        }

        // The pointer wins over the keys. Taking over from them is a touch of its own: the key
        // finger is lifted and the pointer goes down where it is, so the movement anchors afresh
        // instead of steering the pointer from the key finger's anchor.
        bool takeOver = _keyFinger;
        if (takeOver)
        {
            _keyFinger = false;
            onUpOutput?.Invoke();
        }

        if (input.GetMouseButtonDown(0) || takeOver)
        {
            Points(out var world, out var screen);
            onDownOutput?.Invoke(world, screen);
        }

        if (input.GetMouseButton(0))
        {
            Points(out var world, out var screen);
            onDragOutput?.Invoke(world, screen);
        }

        if (input.GetMouseButtonUp(0))
        {
            onUpOutput?.Invoke();
        }
    }

    /// <summary>
    /// Feeds the listeners from the steering keys, the pad's d-pad and its left stick (at a speed
    /// in proportion to how far it is pushed). A key finger begins with a touch-down of its own,
    /// also when it takes over from the pointer, so it never steers from the pointer's anchor.
    /// </summary>
    private void SteerWithArrowKeys()
    {
        float axis = SteeringAxis();
        bool held = axis != 0f;
        if (!held)
        {
            if (_keyFinger)
            {
                _keyFinger = false;
                onUpOutput?.Invoke();
            }

            return;
        }

        float width = Host.Backend.ScreenWidth;
        float y = Host.Backend.ScreenHeight * 0.25f;
        if (!_keyFinger)
        {
            _keyFinger = true;
            _keyFingerX = width * 0.5f;
            KeyPoints(y, out var downWorld, out var downScreen);
            onDownOutput?.Invoke(downWorld, downScreen);
        }
        else
        {
            _keyFingerX += arrowKeySpeed * width * Time.DeltaTime * axis;
        }

        KeyPoints(y, out var world, out var screen);
        onDragOutput?.Invoke(world, screen);
    }

    /// <summary>−1 to 1: the keys and the d-pad steer at full speed (both ways at once cancel), else the stick.</summary>
    private float SteeringAxis()
    {
        var input = Input;
        var keys = _keys ??= KeyBindings.For(Host.Settings);
        bool left = KeyBindings.IsHeld(input, keys.SteerLeft) || input.GetPadButton(PadButton.DpadLeft);
        bool right = KeyBindings.IsHeld(input, keys.SteerRight) || input.GetPadButton(PadButton.DpadRight);
        if (left || right)
        {
            return left == right ? 0f : right ? 1f : -1f;
        }

        return input.PadStickX;
    }

    private void KeyPoints(float y, out Vector3 world, out Vector3 screen)
    {
        screen = new Vector3(_keyFingerX, y, PointerDepth);
        world = camera!.ScreenToWorldPoint(screen);
    }

    private void Points(out Vector3 world, out Vector3 screen)
    {
        Vector3 pointer = Input.MousePosition;
        screen = new Vector3(pointer.X, pointer.Y, PointerDepth);
        world = camera!.ScreenToWorldPoint(screen);
    }
}
