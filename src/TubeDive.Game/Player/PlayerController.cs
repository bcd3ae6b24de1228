using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Player;

/// <summary>
/// The character's state machine: setting a state applies its one-time effects (the look for
/// the tube kind carried, or the death sequence); every frame the current state decides which
/// motion the movement runs, at which speed, whether the finger steers, the animation and the
/// jump; and the three triggers at the end of the road switch to the ladder run-up.
/// </summary>
public class PlayerController : Component
{
    public const string StartEOL1Tag = "StartEOL1";
    public const string AddTubesEOL1Tag = "AddTubesEOL1";
    public const string EndEOL1Tag = "EndEOL1";

    /// <summary>Added to the death clip's length before the fail pop-up shows.</summary>
    public const float FailPopUpExtraDelay = 1f;

    /// <summary>
    /// How far the camera rig comes down when the character falls on the road: the body drops
    /// toward the bottom of the view as it falls back, and a lower camera keeps it and the
    /// falling tubes in the frame.
    /// </summary>
    public const float FallCameraDrop = 5f;

    /// <summary>The character's movement, set by the scene builder.</summary>
    public PlayerMovement? movement;

    /// <summary>Sets the animator's triggers, set by the scene builder.</summary>
    public AnimationController? animationController;

    /// <summary>The character's rigidbody, set by the scene builder; frozen by <see cref="DoStop"/>.</summary>
    public Rigidbody? rigidbody;

    /// <summary>The camera rig, set by the scene builder.</summary>
    public CameraFollow? camera;

    /// <summary>Switches the look per tube kind, set by the scene builder.</summary>
    public SkinController? skinController;

    /// <summary>The floating tube-count label, set by the scene builder; hidden when the run-up begins.</summary>
    public GameObject? txtNumAddTube;

    /// <summary>The carried stack, set by the scene builder; it scatters and is hidden when the run is lost.</summary>
    public TubesStackController? _tubesStackController;

    private PlayerState state = PlayerState.Idle;

    private bool _failRequested;

    private bool _reachedEndOfLadders;

    public PlayerState State => state;

    public PlayerMovement? Movement => movement;

    public AnimationController? PlayerAnimationController => animationController;

    public SkinController? SkinController => skinController;

    public TubesStackController? TubesStackController => _tubesStackController;

    /// <summary>Stores <paramref name="newState"/> and applies its one-time effects.</summary>
    public void SetPlayerState(PlayerState newState)
    {
        state = newState;
        switch (newState)
        {
            case PlayerState.Idle:
            case PlayerState.Walking:
                skinController?.ChangeSkinToNormal();
                break;
            case PlayerState.Walking_With_BambooTubes:
                skinController?.ChangeSkinToBamboo();
                break;
            case PlayerState.Walking_With_PlasticTubes:
                skinController?.ChangeSkinToPlasticMask();
                break;
            case PlayerState.Dead:
                EnterDead();
                break;
        }
    }

    /// <summary>Freezes the character where it is and takes the controls away.</summary>
    public void DoStop()
    {
        if (rigidbody != null)
        {
            rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
        }

        if (movement != null)
        {
            movement.IsMoving = false;
            movement.IsEnableControlling = false;
        }
    }

    /// <summary>Slides toward <paramref name="pos"/>'s x and lets the finger tilt the body instead of moving it.</summary>
    public void DoStartHorizontal(Vector3 pos)
    {
        if (movement == null)
        {
            return;
        }

        movement.MoveXToPos(pos.X, null);
        movement.IsRotateMovementControl = true;
    }

    /// <summary>Ends tilt control and turns the body upright.</summary>
    public void DoEndHorizontal()
    {
        if (movement == null)
        {
            return;
        }

        movement.IsRotateMovementControl = false;
        movement.ResetRotate();
    }

    protected override void Update()
    {
        var move = movement;
        if (move == null)
        {
            return;
        }

        switch (state)
        {
            case PlayerState.Idle:
                move.IsMoving = false;
                animationController?.SetAnimation(AnimState.Idle);
                break;
            case PlayerState.Walking:
                Walk(move, AnimState.Walking);
                break;
            case PlayerState.Walking_With_BambooTubes:
                Walk(move, AnimState.Walking_With_BambooTubes);
                break;
            case PlayerState.Walking_With_PlasticTubes:
                Walk(move, AnimState.Walking_With_PlasticTubes);
                break;
            case PlayerState.Jump_Normal:
                JumpStep(move, AnimState.Jump_Normal);
                break;
            case PlayerState.Jump_Lock_Hand:
                JumpStep(move, AnimState.Jump_Lock_Hand);
                break;
            case PlayerState.Dead:
                move.IsMoving = false;
                animationController?.SetAnimation(AnimState.Dead);
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hit = other.GameObject;
        if (hit.CompareTag(StartEOL1Tag))
        {
            txtNumAddTube?.SetActive(false);
            if (movement != null)
            {
                movement.IsMovingForward = true;
            }

            camera?.SetCameraOnLadder();
            OnRoadEnd();
        }

        if (hit.CompareTag(AddTubesEOL1Tag))
        {
            hit.SetActive(false);

            // The bonus is one per level: a second collider of the character reaching the mark
            // in the same step, or a second mark, must not add it again.
            if (!_reachedEndOfLadders)
            {
                _reachedEndOfLadders = true;
                EventDispatcher.Push(EventId.AddTubesAtEndEOL1);
                camera?.SetCameraOnEndEOL1();
            }
        }

        if (hit.CompareTag(EndEOL1Tag))
        {
            if (state == PlayerState.Walking_With_PlasticTubes)
            {
                state = PlayerState.Jump_Normal;
            }
            else if (state == PlayerState.Walking_With_BambooTubes)
            {
                state = PlayerState.Jump_Lock_Hand;
            }
            else if (state is PlayerState.Walking or PlayerState.Idle)
            {
                // Nothing to breathe through, so no dive: without this the character would run
                // on past the jump for ever and the level would never end. It ends as lost.
                Log.Info("Reached the jump without tubes: the level is lost");
                SetPlayerState(PlayerState.Dead);
            }
        }
    }

    private void Walk(PlayerMovement move, AnimState animation)
    {
        var gate = move.inputHandler;
        if (move.IsMovingForward)
        {
            move.IsMoving = false;
            if (gate != null)
            {
                gate.IsStarting = false;
            }

            move.Speed = move.runSpeed;
        }
        else
        {
            move.IsMoving = true;
            if (gate != null)
            {
                gate.IsStarting = true;
            }

            move.Speed = move.walkingSpeed;
        }

        animationController?.SetAnimation(animation);
    }

    private void JumpStep(PlayerMovement move, AnimState animation)
    {
        move.IsMoving = true;
        if (move.inputHandler != null)
        {
            move.inputHandler.IsStarting = false;
        }

        move.Speed = move.jumpSpeed;
        animationController?.SetAnimation(animation);
        move.Jump();
    }

    private void EnterDead()
    {
        // Only along the road: the ladder views place the camera on their own.
        if (!_failRequested && camera != null && !(movement?.IsMovingForward ?? false))
        {
            camera.SetRootY(-FallCameraDrop);
        }

        if (movement != null)
        {
            movement.IsMoving = false;
            movement.IsMovingForward = false;
        }

        // The stack comes apart and falls; it stops touching anything at once.
        _tubesStackController?.ScatterTubes();

        // One lost run asks for one fail screen, however many obstacles touch the body.
        if (_failRequested)
        {
            return;
        }

        _failRequested = true;
        float delay = (animationController?.GetAnimationDuration(AnimState.Dead) ?? 0f) + FailPopUpExtraDelay;
        RequestFailPopUp(delay);
    }

    private static void OnRoadEnd() => GameManager.Instance?.SetEndGame();

    private static void RequestFailPopUp(float delay) => GameManager.Instance?.UiController?.ShowFailPopUp(delay);
}
