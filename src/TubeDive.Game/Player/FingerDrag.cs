using System.Numerics;

namespace TubeDive.Game.Player;

/// <summary>
/// The steering finger as the movement sees it: the touch-down anchor, the short hold after
/// touch-down during which drags move nothing, the direction of the last drag step and the
/// world x the character is steered toward. It knows nothing of the screen's size; the
/// movement turns pixels into world units.
/// </summary>
internal sealed class FingerDrag
{
    /// <summary>Time after a touch-down during which drags move nothing.</summary>
    public const float HoldTime = 0.03f;

    private Vector3 touchPoint;
    private bool isTouchScreen;
    private Vector3 prevPoint;
    private float distance;
    private float xOffset;
    private bool isMoveLeft;
    private bool isMoveRight;
    private bool canHorizontalMove = true;
    private float targetX;
    private float holdTime = HoldTime;

    /// <summary>The last world point accepted from the finger; zero after release.</summary>
    public Vector3 TouchPoint => touchPoint;

    public bool IsTouchScreen => isTouchScreen;

    /// <summary>The touch-down anchor in pixels: the character's screen x minus the finger's x from the middle.</summary>
    public float Distance => distance;

    /// <summary>The last drag step along x, times 8; zero for a step of a hundredth or less.</summary>
    public float XOffset => xOffset;

    public bool IsMoveLeft => isMoveLeft;

    public bool IsMoveRight => isMoveRight;

    /// <summary>Set by an accepted drag, cleared on release.</summary>
    public bool CanHorizontalMove => canHorizontalMove;

    /// <summary>The world x that steering moves toward; kept after release.</summary>
    public float TargetX
    {
        get => targetX;
        set => targetX = value;
    }

    /// <summary>Touch-down at <paramref name="point"/>, anchored <paramref name="anchor"/> pixels from the character.</summary>
    public void Down(Vector3 point, float anchor)
    {
        holdTime = HoldTime;
        touchPoint = point;
        isTouchScreen = true;
        prevPoint = point;
        distance = anchor;
    }

    /// <summary>
    /// A drag to <paramref name="point"/>, <paramref name="dt"/> seconds after the last one.
    /// <paramref name="stepScale"/> turns the step along x into the units the lean and the
    /// direction thresholds are tuned in (see <see cref="PlayerMovement.DragReferenceFieldOfView"/>).
    /// False while the hold after touch-down lasts: then nothing changes but the hold.
    /// </summary>
    public bool Drag(Vector3 point, float dt, float stepScale = 1f)
    {
        holdTime -= dt;
        if (holdTime > 0f)
        {
            return false;
        }

        touchPoint = point;
        MoveDirDetect(point, stepScale);
        canHorizontalMove = true;
        return true;
    }

    /// <summary>Release: direction and steering stop; the target and the anchor keep their values.</summary>
    public void Up()
    {
        isMoveLeft = false;
        isMoveRight = false;
        canHorizontalMove = false;
        isTouchScreen = false;
        touchPoint = Vector3.Zero;
    }

    /// <summary>
    /// The tilt, in degrees about the forward axis, that the finger asks of a body now tilted
    /// <paramref name="tilt"/>: upright once released, the last drag step's lean within
    /// ±<paramref name="maxAngle"/> while it moves, and the present tilt while it is held still.
    /// </summary>
    public float TiltGoal(float tilt, float maxAngle)
    {
        if (!canHorizontalMove)
        {
            return 0f;
        }

        if (isMoveRight || isMoveLeft)
        {
            return Math.Clamp(tilt + (xOffset * -10f), -maxAngle, maxAngle);
        }

        return tilt;
    }

    private void MoveDirDetect(Vector3 point, float stepScale)
    {
        float d = (point.X - prevPoint.X) * stepScale;
        if (d > 0.01f)
        {
            xOffset = d * 8f;
            isMoveRight = true;
            isMoveLeft = false;
        }
        else if (d < -0.01f)
        {
            xOffset = d * 8f;
            isMoveLeft = true;
            isMoveRight = false;
        }
        else
        {
            xOffset = 0f;
            isMoveLeft = false;
            isMoveRight = false;
        }

        prevPoint = point;
    }
}
