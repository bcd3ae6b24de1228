using System.Numerics;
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

    private bool isStarting;

    /// <summary>The gate: while false the pointer is not read and no listener is called.</summary>
    public bool IsStarting
    {
        get => isStarting;
        set => isStarting = value;
    }

    protected override void Awake() => Input.MultiTouchEnabled = false;

    protected override void Update()
    {
        if (!isStarting)
        {
            return;
        }

        var input = Input;
        if (input.GetMouseButtonDown(0))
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

    private void Points(out Vector3 world, out Vector3 screen)
    {
        Vector3 pointer = Input.MousePosition;
        screen = new Vector3(pointer.X, pointer.Y, PointerDepth);
        world = camera!.ScreenToWorldPoint(screen);
    }
}
