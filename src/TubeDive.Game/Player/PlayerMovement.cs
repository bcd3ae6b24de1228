using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;

namespace TubeDive.Game.Player;

/// <summary>
/// Moves the character, always in the physics step: steered walking toward the finger inside
/// the road piece under it, the autopilot run back to the middle of the road, and tilt
/// control. The player controller chooses the mode every frame; this component only executes.
/// </summary>
public sealed class PlayerMovement : Component, IRoadUpDownMovement
{
    /// <summary>Length of the downward probe that finds the road under the character.</summary>
    public const float RoadProbeLength = 10f;

    /// <summary>Time after a touch-down during which drags move nothing.</summary>
    public const float TouchHoldTime = 0.03f;

    /// <summary>How long the autopilot takes to draw the character back to the middle.</summary>
    public const float CentringDuration = 1f;

    /// <summary>Height the end-of-road jump rises to, and depth it sinks to behind the fade.</summary>
    public const float JumpRiseY = 5f;

    public const float JumpSinkY = -6f;

    public const float JumpStepDuration = 1f;

    /// <summary>The input whose listener slots this component fills; set by the scene builder.</summary>
    public InputHandler? inputHandler;

    private bool isEnableControlling = true;
    private bool isMoving;
    private bool isMovingForward;
    private Vector3 touchPoint;
    private bool isTouchScreen;
    private Vector3 prevPoint;
    private float distance;
    private float clampRoadX;
    private Vector3 roadPoint;
    private float xOffset;

    /// <summary>Layers that count as road for the downward probe; set by the scene builder.</summary>
    public int roadLayer;

    /// <summary>World width that matches the full screen width.</summary>
    public float worldSpaceMax = 10f;

    /// <summary>Speed of steered walking; replaced by the game's walking speed at start.</summary>
    public float walkingSpeed = GameConfig.WALKING_SPEED;

    /// <summary>Speed of the autopilot run; replaced by the game's run speed at start.</summary>
    public float runSpeed = GameConfig.RUN_SPEED;

    /// <summary>Speed during the jump states; set by the scene builder.</summary>
    public float jumpSpeed;

    private bool isRotateMovementControl;
    private float currentSpeed;
    private Transform _transform = null!;
    private bool isMoveLeft;
    private bool isMoveRight;
    private bool canHorizontalMove = true;

    /// <summary>Tilt limit in tilt control, in degrees.</summary>
    public float rotateMovementMaxAngel = 15f;

    /// <summary>Rate per second at which the tilt approaches its goal.</summary>
    public float rotateMovementSpeed = 30f;

    private float targetX;
    private float holdTime = TouchHoldTime;

    private List<Transform>? _path;
    private int _pathIndex;
    private bool _isFollowPath;

    // The autopilot's pull to the middle: restarted from the current x at every physics step.
    private bool _centring;
    private float _centreStartX;
    private float _centreElapsed;

    private bool _jumping;

    // The last right bound logged and its text, so pressing against one edge builds no new text.
    private float _loggedBound = float.NaN;
    private string _loggedBoundText = string.Empty;

    public bool IsEnableControlling
    {
        get => isEnableControlling;
        set => isEnableControlling = value;
    }

    public bool IsMoving
    {
        get => isMoving;
        set => isMoving = value;
    }

    public bool IsMovingForward
    {
        get => isMovingForward;
        set => isMovingForward = value;
    }

    public bool IsRotateMovementControl
    {
        get => isRotateMovementControl;
        set => isRotateMovementControl = value;
    }

    /// <summary>The speed the physics step applies.</summary>
    public float Speed
    {
        get => currentSpeed;
        set => currentSpeed = value;
    }

    /// <summary>The last world point accepted from the finger; zero after release.</summary>
    public Vector3 TouchPoint => touchPoint;

    public bool IsTouchScreen => isTouchScreen;

    /// <summary>Half of the usable width of the road piece last found under the character.</summary>
    public float ClampRoadX => clampRoadX;

    /// <summary>Position of the road piece last found under the character.</summary>
    public Vector3 RoadPoint => roadPoint;

    public bool IsMoveLeft => isMoveLeft;

    public bool IsMoveRight => isMoveRight;

    internal float TargetX => targetX;

    internal bool CanHorizontalMove => canHorizontalMove;

    internal float XOffset => xOffset;

    internal bool IsFollowPath => _isFollowPath;

    internal int PathIndex => _pathIndex;

    internal IReadOnlyList<Transform>? Path => _path;

    internal bool IsJumping => _jumping;

    private float ScreenWidth => Host.Backend.ScreenWidth;

    public float WorldXToScreenX(float worldPointX) => ScreenWidth * worldPointX / worldSpaceMax;

    public float ScreenXToWorldX(float screenPointX) => worldSpaceMax * screenPointX / ScreenWidth;

    /// <summary>The pixel x measured from the middle of the screen.</summary>
    public float ConvertHalfPoint(float screenPointX) => screenPointX + (ScreenWidth * -0.5f);

    /// <summary>The first road collider straight below <paramref name="origin"/>, within the probe's length.</summary>
    public Collider? GetRoadCollider(Vector3 origin) =>
        Physics.Raycast(origin, -Vector3.UnitY, RoadProbeLength, roadLayer, out RaycastHit hit) ? hit.Collider : null;

    /// <summary>Opens or closes the input gate.</summary>
    public void SetMoveControlEnable(bool enable)
    {
        if (inputHandler != null)
        {
            inputHandler.IsStarting = enable;
        }
    }

    public void SetSpeed(SpeedType type)
    {
        currentSpeed = type switch
        {
            SpeedType.Walking => walkingSpeed,
            SpeedType.Running => runSpeed,
            SpeedType.Jump => jumpSpeed,
            _ => 0f,
        };
    }

    /// <summary>
    /// The end-of-road jump: rise, fade to black while sinking, then load the dive scene. The
    /// controller calls this every frame of a jump state; a jump under way ignores the repeats,
    /// so there is one rise, one fade and one sink.
    /// </summary>
    public void Jump()
    {
        if (_jumping)
        {
            return;
        }

        _jumping = true;
        _transform.DoMoveY(JumpRiseY, JumpStepDuration).OnComplete(this, static m => m.OnRiseComplete());
    }

    /// <summary>Slides the character to world x <paramref name="xPos"/> in 0.7 s, then calls <paramref name="callback"/>.</summary>
    public void MoveXToPos(float xPos, Action? callback)
    {
        _transform.DoMoveX(xPos, 0.7f).OnComplete(callback);
    }

    /// <summary>Turns the character back upright, the short way, in 0.2 s.</summary>
    public void ResetRotate()
    {
        _transform.DoRotate(Vector3.Zero, 0.2f);
    }

    public void DoMovePath(List<Transform> path)
    {
        _path = path;
        _pathIndex = 0;
        _isFollowPath = true;
    }

    protected override void Awake()
    {
        _transform = Transform;
    }

    protected override void Start()
    {
        if (inputHandler != null)
        {
            inputHandler.onDownOutput = OnDownOutput;
            inputHandler.onDragOutput = OnDragOutput;
            inputHandler.onUpOutput = OnUpOutput;
        }

        walkingSpeed = GameConfig.WALKING_SPEED;
        runSpeed = GameConfig.RUN_SPEED;
    }

    protected override void OnDestroy()
    {
        if (inputHandler != null)
        {
            inputHandler.onDownOutput = null;
            inputHandler.onDragOutput = null;
            inputHandler.onUpOutput = null;
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (isMoving)
        {
            Advance(dt);
            if (canHorizontalMove && isEnableControlling && !isRotateMovementControl)
            {
                Steer();
            }

            if (isRotateMovementControl && isEnableControlling)
            {
                Tilt(dt);
            }
        }

        if (isMovingForward)
        {
            Advance(dt);
            _centring = true;
            _centreStartX = _transform.Position.X;
            _centreElapsed = 0f;
        }
    }

    protected override void Update()
    {
        if (!_centring)
        {
            return;
        }

        _centreElapsed += Time.DeltaTime;
        float t = _centreElapsed >= CentringDuration ? 1f : _centreElapsed / CentringDuration;
        _transform.Position = _transform.Position with { X = _centreStartX * (1f - Easing.Evaluate(Ease.OutQuad, t)) };
        if (t >= 1f)
        {
            _centring = false;
        }
    }

    private void OnDownOutput(Vector3 point, Vector3 mousePoint)
    {
        holdTime = TouchHoldTime;
        touchPoint = point;
        isTouchScreen = true;
        prevPoint = point;
        distance = WorldXToScreenX(_transform.Position.X) - ConvertHalfPoint(mousePoint.X);
    }

    private void OnDragOutput(Vector3 point, Vector3 mousePoint)
    {
        holdTime -= Time.DeltaTime;
        if (holdTime > 0f)
        {
            return;
        }

        touchPoint = point;
        MoveDirDetect(point);
        targetX = ScreenXToWorldX(distance + ConvertHalfPoint(mousePoint.X));
        canHorizontalMove = true;

        var p = _transform.Position;
        var road = GetRoadCollider(new Vector3(p.X, p.Y + 1f, p.Z));
        if (road != null)
        {
            clampRoadX = (road.Bounds.Size.X * 0.5f) - 0.5f;
            roadPoint = road.Transform.Position;
        }
    }

    private void OnUpOutput()
    {
        isMoveLeft = false;
        isMoveRight = false;
        canHorizontalMove = false;
        isTouchScreen = false;
        touchPoint = Vector3.Zero;
    }

    private void MoveDirDetect(Vector3 point)
    {
        float d = point.X - prevPoint.X;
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

    private void Advance(float dt) => _transform.Translate(_transform.Forward * (currentSpeed * dt));

    private void Steer()
    {
        var p = _transform.Position;
        float t = Math.Clamp(Time.FixedDeltaTime * GameConfig.HORIZONTAL_SPEED, 0f, 1f);
        var next = SlerpUnclamped(p, new Vector3(targetX, p.Y, p.Z), t);

        float right = roadPoint.X + clampRoadX;
        if (next.X > right)
        {
            next.X = right;
            LogRightBound(right);
        }

        float left = roadPoint.X - clampRoadX;
        if (next.X < left)
        {
            next.X = left;
        }

        _transform.Position = next;
    }

    private void Tilt(float dt)
    {
        var e = _transform.LocalSingleAngle();
        float goal;
        if (!canHorizontalMove)
        {
            goal = 0f;
        }
        else if (isMoveRight || isMoveLeft)
        {
            goal = Math.Clamp(e.Z + (xOffset * -10f), -rotateMovementMaxAngel, rotateMovementMaxAngel);
        }
        else
        {
            goal = e.Z;
        }

        float z = e.Z + ((goal - e.Z) * Math.Clamp(rotateMovementSpeed * dt, 0f, 1f));
        _transform.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }

    private void LogRightBound(float bound)
    {
        if (!Log.Enabled)
        {
            return;
        }

        if (bound != _loggedBound)
        {
            _loggedBound = bound;
            _loggedBoundText = string.Format(CultureInfo.InvariantCulture, "clamp x: {0}", bound);
        }

        Log.Info(_loggedBoundText);
    }

    private void OnRiseComplete()
    {
        FadeImageController.Instance?.Show(null);

        _transform.DoMoveY(JumpSinkY, JumpStepDuration).OnComplete(this, static m => m.OnSinkComplete());
    }

    private void OnSinkComplete() => SceneManager.LoadScene(SceneNames.EOL2);

    /// <summary>
    /// Turns <paramref name="from"/> toward <paramref name="to"/> by the fraction <paramref name="t"/>
    /// of the angle between them (both seen from the world origin) and blends their lengths.
    /// </summary>
    internal static Vector3 SlerpUnclamped(Vector3 from, Vector3 to, float t)
    {
        float fromLength = from.Length();
        float toLength = to.Length();
        float length = fromLength + ((toLength - fromLength) * t);
        if (fromLength < 1e-6f || toLength < 1e-6f)
        {
            return Vector3.Lerp(from, to, t);
        }

        var a = from / fromLength;
        var b = to / toLength;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle < 1e-5f)
        {
            return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        }

        Vector3 direction;
        float sin = MathF.Sin(angle);
        if (sin < 1e-5f)
        {
            // Opposite directions: turn about any axis square to the start.
            var axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            axis = Vector3.Normalize(axis);
            direction = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(axis, angle * t));
        }
        else
        {
            direction = (a * (MathF.Sin((1f - t) * angle) / sin)) + (b * (MathF.Sin(t * angle) / sin));
        }

        return direction * length;
    }
}
