using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Game.Core;

namespace TubeDive.Game.Player;

/// <summary>
/// The camera rig: at every physics step it follows the character along the road at the gap
/// it had at the start, stays centred until the character strays far to a side, and eases its
/// height toward a rest height that the tube stack raises and lowers. Its first child is the
/// camera, which it places with tweens for the two views of the ladder bonus.
/// </summary>
public class CameraFollow : Component
{
    /// <summary>The frame rate the game asks for.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>Past this distance from the middle the rig follows the character sideways.</summary>
    public const float SideFollowBand = 4.5f;

    /// <summary>The rig never goes further sideways than this.</summary>
    public const float SideLimit = 4f;

    public const float MinHeight = 0f;
    public const float MaxHeight = 100f;

    /// <summary>Rate of the height easing, per second.</summary>
    public const float HeightRate = 5f;

    /// <summary>The camera's placement for the run-up to the ladders.</summary>
    public static readonly Vector3 LadderPosition = new(0f, 15f, -40f);
    public static readonly Vector3 LadderRotation = new(10f, 0f, 0f);

    /// <summary>The camera's placement for the side view at the end of the ladders.</summary>
    public static readonly Vector3 EndEOL1Position = new(50f, 10f, 20f);
    public static readonly Vector3 EndEOL1Rotation = new(10f, -90f, 0f);

    /// <summary>The transform followed; taken from the player at every physics step.</summary>
    public Transform? target;

    /// <summary>Replaced at start by the gap to the player; only x and z are used while following.</summary>
    public Vector3 offset;

    /// <summary>Follow rate along the road, per second; set by the scene builder.</summary>
    public float timeDelta = 5f;

    /// <summary>The camera (the rig's first child); found at start.</summary>
    public Transform? mainCamTrans;

    /// <summary>
    /// The lens, in degrees, that the camera eases to with the run-up placement; 0 keeps the lens
    /// it has. Set by the scene builder: the two ladder views frame other distances than the road.
    /// </summary>
    public float ladderFieldOfView;

    /// <summary>The lens, in degrees, that the camera eases to with the side view; 0 keeps the lens it has.</summary>
    public float endFieldOfView;

    /// <summary>Pitch that <see cref="RotateXRos"/> builds on, in degrees.</summary>
    public float currentRosX;

    /// <summary>Rest height of the rig.</summary>
    public float rootPosY;

    /// <summary>Raises (or with a negative value lowers) the rig's rest height.</summary>
    public void SetRootY(float sizeY) => rootPosY += sizeY;

    /// <summary>The view for the run-up to the ladders.</summary>
    public void SetCameraOnLadder() => Place(LadderPosition, LadderRotation, ladderFieldOfView);

    /// <summary>The side view at the end of the ladders.</summary>
    public void SetCameraOnEndEOL1() => Place(EndEOL1Position, EndEOL1Rotation, endFieldOfView);

    public void FollowPlayer() => target = Helper()?.Player?.Transform;

    public void UnFollow() => target = null;

    /// <summary>Turns the whole rig to <paramref name="rotate"/> over <paramref name="duration"/> seconds.</summary>
    public void RotateTo(Vector3 rotate, float duration) => Transform.DoLocalRotate(rotate, duration);

    /// <summary>Adds to the camera's pitch, kept within 0–30 degrees.</summary>
    public void RotateXRos(float xRos, float duration)
    {
        currentRosX = Math.Clamp(currentRosX + xRos, 0f, 30f);
        mainCamTrans?.DoLocalRotate(new Vector3(currentRosX, 0f, 0f), duration);
    }

    /// <summary>Moves the camera along its z by ten times too far, then settles it at <paramref name="zOffsetPos"/>.</summary>
    public void MoveZFromCurrentTo(float zOffsetPos, float duration)
    {
        var cam = mainCamTrans;
        if (cam == null)
        {
            return;
        }

        var p = cam.LocalPosition;
        var settle = new Vector3(p.X, p.Y, p.Z + zOffsetPos);
        cam.DoLocalMove(new Vector3(p.X, p.Y, p.Z + (11f * zOffsetPos)), duration)
            .OnComplete((Camera: cam, Settle: settle, Duration: duration), static s => s.Camera.DoLocalMove(s.Settle, s.Duration));
    }

    protected override void Start()
    {
        Time.TargetFrameRate = TargetFrameRate;
        target = GameHelper.Instance?.Player?.Transform;
        var rig = Transform;
        rootPosY = rig.Position.Y;
        mainCamTrans = rig.ChildCount > 0 ? rig.GetChild(0) : null;
        currentRosX = 10f;
        if (target != null)
        {
            var player = target.Position;
            offset = new Vector3(0f, rig.Position.Y - player.Y, player.Z - rig.Position.Z);
        }
    }

    protected override void FixedUpdate()
    {
        if (target != null)
        {
            float dt = Time.DeltaTime;
            var rig = Transform;
            var p = rig.Position;
            float tz = target.Position.Z;
            var player = Helper()?.Player;
            float px = player != null ? player.Transform.Position.X : target.Position.X;

            float y = Math.Clamp(Lerp(p.Y, rootPosY, dt * HeightRate), MinHeight, MaxHeight);
            float z = Lerp(p.Z, tz - offset.Z, timeDelta * dt);
            float x = px < -SideFollowBand || px > SideFollowBand
                ? Math.Clamp(Lerp(p.X, px - offset.X, dt), -SideLimit, SideLimit)
                : Lerp(p.X, 0f, dt);
            rig.Position = new Vector3(x, y, z);
        }

        FollowPlayer();
    }

    // Asked at every physics step: a level without its helper is not worth an error per step.
    private static GameHelper? Helper() => GameHelper.HasInstance ? GameHelper.Instance : null;

    private static float Lerp(float from, float to, float t) => from + ((to - from) * Math.Clamp(t, 0f, 1f));

    private void Place(Vector3 localPosition, Vector3 localEuler, float fieldOfView)
    {
        var cam = mainCamTrans;
        if (cam == null)
        {
            return;
        }

        cam.DoLocalMove(localPosition, 1f);
        cam.DoLocalRotate(localEuler, 1f);
        var lens = cam.GameObject.GetComponent<Camera>();
        if (fieldOfView > 0f && lens != null)
        {
            lens.DoFieldOfView(fieldOfView, 1f);
        }
    }
}
