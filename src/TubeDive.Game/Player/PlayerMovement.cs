using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;

namespace TubeDive.Game.Player;

/// <summary>
/// Moves the character, always in the physics step: steered walking toward the finger inside
/// the road piece under it, the autopilot run back to the middle of the road, and tilt
/// control. The player controller chooses the mode every frame; this component only executes.
/// The finger's state is kept by <see cref="FingerDrag"/>, the road's bounds by
/// <see cref="RoadUnderfoot"/>, the pull to the middle by <see cref="CentringPull"/> and the
/// jump by <see cref="EndOfRoadJump"/>.
/// </summary>
public sealed class PlayerMovement : Component, IRoadUpDownMovement
{
    /// <summary>Length of the downward probe that finds the road under the character.</summary>
    public const float RoadProbeLength = 10f;

    /// <summary>
    /// The lens, in degrees, that the finger's drag steps are measured against. The lean and the
    /// drag direction were tuned when the level camera saw the world through this lens; a
    /// narrower lens makes the same finger movement cover less world at the pointer depth, so each
    /// step is scaled back to what this lens would have seen.
    /// </summary>
    public const float DragReferenceFieldOfView = 60f;

    /// <summary>The input whose listener slots this component fills; set by the scene builder.</summary>
    public InputHandler? inputHandler;

    private bool isEnableControlling = true;
    private bool isMoving;
    private bool isMovingForward;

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

    /// <summary>Tilt limit in tilt control, in degrees.</summary>
    public float rotateMovementMaxAngel = 15f;

    /// <summary>Rate per second at which the tilt approaches its goal.</summary>
    public float rotateMovementSpeed = 30f;

    private readonly FingerDrag _finger = new();
    private readonly RoadUnderfoot _road = new();
    private readonly CentringPull _centring = new();
    private EndOfRoadJump _jump = null!;

    private List<Transform>? _path;
    private int _pathIndex;
    private bool _isFollowPath;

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
    public Vector3 TouchPoint => _finger.TouchPoint;

    public bool IsTouchScreen => _finger.IsTouchScreen;

    /// <summary>Half of the usable width of the road piece last found under the character.</summary>
    public float ClampRoadX => _road.ClampRoadX;

    /// <summary>Position of the road piece last found under the character.</summary>
    public Vector3 RoadPoint => _road.RoadPoint;

    public bool IsMoveLeft => _finger.IsMoveLeft;

    public bool IsMoveRight => _finger.IsMoveRight;

    internal float TargetX => _finger.TargetX;

    internal bool CanHorizontalMove => _finger.CanHorizontalMove;

    internal float XOffset => _finger.XOffset;

    internal bool IsFollowPath => _isFollowPath;

    internal int PathIndex => _pathIndex;

    internal IReadOnlyList<Transform>? Path => _path;

    internal bool IsJumping => _jump.IsJumping;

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
    public void Jump() => _jump.Start();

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
        _jump = new EndOfRoadJump(_transform);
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
            if (_finger.CanHorizontalMove && isEnableControlling && !isRotateMovementControl)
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
            _centring.Restart(_transform.Position.X);
        }
    }

    protected override void Update()
    {
        if (_centring.Step(Time.DeltaTime, out float x))
        {
            _transform.Position = _transform.Position with { X = x };
        }
    }

    private void OnDownOutput(Vector3 point, Vector3 mousePoint) =>
        _finger.Down(point, WorldXToScreenX(_transform.Position.X) - ConvertHalfPoint(mousePoint.X));

    private void OnDragOutput(Vector3 point, Vector3 mousePoint)
    {
        if (!_finger.Drag(point, Time.DeltaTime, DragStepScale()))
        {
            return;
        }

        _finger.TargetX = ScreenXToWorldX(_finger.Distance + ConvertHalfPoint(mousePoint.X));

        var p = _transform.Position;
        var road = GetRoadCollider(new Vector3(p.X, p.Y + 1f, p.Z));
        if (road != null)
        {
            _road.Take(road);
        }
    }

    private void OnUpOutput() => _finger.Up();

    /// <summary>
    /// How much more world the reference lens saw than the input's camera at the same depth:
    /// 1 for the reference lens, above 1 for a narrower one, 1 without a perspective camera.
    /// </summary>
    private float DragStepScale()
    {
        var camera = inputHandler?.camera;
        if (camera == null || camera.Orthographic || !(camera.FieldOfView > 0f && camera.FieldOfView < 180f))
        {
            return 1f;
        }

        const float degreesToHalfRadians = MathF.PI / 360f;
        return MathF.Tan(DragReferenceFieldOfView * degreesToHalfRadians) / MathF.Tan(camera.FieldOfView * degreesToHalfRadians);
    }

    private void Advance(float dt) => _transform.Translate(_transform.Forward * (currentSpeed * dt));

    private void Steer()
    {
        var p = _transform.Position;
        float t = Math.Clamp(Time.FixedDeltaTime * GameConfig.HORIZONTAL_SPEED, 0f, 1f);
        var next = OriginSlerp.Unclamped(p, new Vector3(_finger.TargetX, p.Y, p.Z), t);
        _transform.Position = next with { X = _road.Clamp(next.X) };
    }

    private void Tilt(float dt)
    {
        var e = _transform.LocalSingleAngle();
        float goal = _finger.TiltGoal(e.Z, rotateMovementMaxAngel);
        float z = e.Z + ((goal - e.Z) * Math.Clamp(rotateMovementSpeed * dt, 0f, 1f));
        _transform.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }
}
